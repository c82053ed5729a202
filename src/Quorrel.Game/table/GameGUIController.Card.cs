/*
 * Shows player cards and handles the friend requests made from them. ButtonClick stores the tapped
 * player's id in CurrentPlayerID, and AddFriendButtonClick later reads that id as its target. Once
 * the backend has accepted the request, a room event carries it to the table, and
 * ReceiveFriendRequest opens the invitation dialog for the player it names.
 */
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

public sealed partial class GameGUIController
{
    /// <summary>Opens the card of seated player <paramref name="id"/>, unless that player finished or left.</summary>
    public void ButtonClick(string id)
    {
        var p = Math.Max(0, GetPlayerPosition(id));
        CurrentPlayerID = id;
        var player = playerObjects[p];
        if (!IsActive(player)) return;
        CloseChatWindow();
        PlayerInfoWindow?.GetComponent<PlayerInfoController>()?.ShowPlayerInfo(player.avatar, player.name, player.data);
    }

    /// <summary>The local player's own card, from the own avatar.</summary>
    public void ShowOwnCard()
    {
        CloseChatWindow();
        PlayerInfoWindow?.GetComponent<PlayerInfoController>()?.ShowPlayerInfo(0);
    }

    public const string FriendRequestSent = "Friend request sent.";

    /// <summary>Asks the backend to add the opened card's player as a friend, then tells that player's device.</summary>
    public void AddFriendButtonClick()
    {
        var target = CurrentPlayerID;
        // For a bot's id, or when no backend is registered, the usual notice appears but no
        // request and no room event go out.
        if (target.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal) || Device.Services.TryGet<IGameBackend>() is not { } backend)
        {
            NoticeWindow.Show(addedFriendWindow, FriendRequestSent);
            return;
        }
        backend.AddFriend(target,
            () =>
            {
                // Reached only after the backend accepted. The values go out as sender id, sender
                // name and target id, the order in which ReceiveFriendRequest takes them.
                if (!State.offlineMode)
                    Send(RoomEventCode.AddFriend, RoomEventContent.Of(myId + ";" + (State.nameMy ?? "") + ";" + target));
                NoticeWindow.Show(addedFriendWindow, FriendRequestSent);
            },
            error =>
            {
                Debug.Log($"Friend request to {target} failed: {error.Code} {error.Message}");
                NoticeWindow.Show(addedFriendWindow, "The friend request could not be sent. " + error.Message);
            });
    }

    private void ReceiveFriendRequest(string senderId, string senderName, string targetId)
    {
        if (!Device.Preferences.IsSettingOn(StaticStrings.FriendsRequestesKey))
        {
            Debug.Log($"Friend request from {senderId} not shown: friend requests are turned off.");
            return;
        }
        // The request names its target, so a device with another local id stops here without a
        // dialog.
        if (targetId != myId) return;
        invitiationDialog?.GetComponent<ChatListener2>()?.showInvitationDialog(senderId, senderName, null);
    }
}
