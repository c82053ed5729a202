using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Social;

// A challenge from the menu, where the player has no private table yet: one is made at the lowest bet, the
// waiting screen shows, and the challenge goes out once the room has its code.
public sealed partial class FriendsMenu
{
    /// <summary>How long the new table may take before the challenge is given up.</summary>
    public const float NewTableSeconds = 20f;
    public const string NewTableFailedText = "Your private table could not be made, so the challenge was not sent. Try again in a moment.";

    private Routine? pendingChallenge;

    private void ChallengeAtNewTable(string id, string name, IRoomService? rooms)
    {
        // A second tap while the table is being made sends nothing more.
        if (pendingChallenge is not null) return;
        var game = GameManager.Instance;
        if (rooms is not { IsConnectedToMaster: true } || game.backendManager is not BackendManager backend)
        {
            ShowNotice("You are not connected to the game server. Try again in a moment.");
            return;
        }
        if (rooms.InRoom)
        {
            ShowNotice("Leave the table you are at first: a challenge invites your friend to a private table of yours.");
            return;
        }
        var bet = StaticStrings.bidValues[0];
        if (game.myPlayerData.GetCoins() < bet)
        {
            if (!NotEnoughCoins.TryShowMenuDialog()) ShowNotice(NotEnoughCoins.Message(bet, game.myPlayerData.GetCoins()));
            return;
        }
        (game.type, game.JoinedByID, game.payoutCoins, game.mode) = (MyGameType.Private, false, bet, MyGameMode.Classic);
        hideFriends();
        backend.CreatePrivateRoom();
        PrivateTableEntry.ShowMatchmaking();
        pendingChallenge = StartCoroutine(ChallengeWhenSeated(id, name, rooms));
    }

    // The friend's name is taken before the list closes: its rows are gone by the time the room has its code.
    private IEnumerator ChallengeWhenSeated(string id, string name, IRoomService rooms)
    {
        var game = GameManager.Instance;
        bool Seated() => game.roomOwner && game.privateRoomID is { } room && rooms.RoomName == room;
        for (var waited = 0f; waited < NewTableSeconds && !Seated(); waited += 0.1f) yield return Wait.Seconds(0.1f);
        pendingChallenge = null;
        if (Seated()) SendChallenge(id, name, game.privateRoomID!);
        else ShowNotice(NewTableFailedText);
    }
}
