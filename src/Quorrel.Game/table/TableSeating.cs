using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>
/// Where the seated players sit. The player index (position in the id-sorted list) is the same on every device;
/// the seat is this device's screen corner, seat 0 being the local player's.
/// </summary>
public static class TableSeating
{
    /// <summary>
    /// Sorts ascending by id with the bubble sort every device runs, comparing ordinally so that the order never
    /// depends on a device's culture. Ordinal order puts bot ids ("_BOT…") after ids starting with a digit or capital.
    /// </summary>
    public static void SortById<T>(IList<T> players, Func<T, string> id)
    {
        for (var pass = 0; pass < players.Count; pass++)
            for (var k = 0; k + 1 < players.Count; k++)
                if (string.CompareOrdinal(id(players[k]), id(players[k + 1])) > 0)
                    (players[k], players[k + 1]) = (players[k + 1], players[k]);
    }

    /// <summary>
    /// Seats in use, by slot: slot 0 is the local player, the following slots the next player indexes after it.
    /// Two players sit across the board when <paramref name="secondPlayerOnDiagonal"/>; with three players the
    /// empty seat depends on the local player index so every device leaves the same player-index gap.
    /// </summary>
    public static int[] SlotSeats(int playerCount, int myIndex, bool secondPlayerOnDiagonal) => playerCount switch
    {
        1 => [0],
        2 => secondPlayerOnDiagonal ? [0, 2] : [0, 1],
        3 => myIndex switch
        {
            0 => [0, 1, 2],
            1 => [0, 1, 3],
            _ => [0, 2, 3],
        },
        _ => [0, 1, 2, 3],
    };

    /// <summary>The seat of every player, by player index.</summary>
    public static int[] SeatsByPlayer(int playerCount, int myIndex, bool secondPlayerOnDiagonal)
    {
        var slots = SlotSeats(playerCount, myIndex, secondPlayerOnDiagonal);
        var seats = new int[playerCount];
        for (var slot = 0; slot < playerCount; slot++)
            seats[(myIndex + slot) % playerCount] = slots[slot];
        return seats;
    }

    /// <summary>
    /// The seating the voice and video chat reads from the preferences: the player count, the local player as 1,
    /// and for the other players in ascending player index their seat + 1 and their id.
    /// </summary>
    public static void WriteVoicePreferences(Engine.Preferences preferences, IReadOnlyList<string> idsByPlayer,
        int myIndex, IReadOnlyList<int> seatsByPlayer)
    {
        preferences.SetInt(PreferenceKeys.ActivePlayerCount, idsByPlayer.Count);
        preferences.SetInt(PreferenceKeys.MyIndex, 1);
        string[] seatKeys = [PreferenceKeys.Opponent1, PreferenceKeys.Opponent2, PreferenceKeys.Opponent3];
        string[] idKeys = [PreferenceKeys.Opponent1TSID, PreferenceKeys.Opponent2TSID, PreferenceKeys.Opponent3TSID];
        var opponent = 0;
        for (var p = 0; p < idsByPlayer.Count; p++)
        {
            if (p == myIndex) continue;
            preferences.SetInt(seatKeys[opponent], seatsByPlayer[p] + 1);
            preferences.SetString(idKeys[opponent], idsByPlayer[p]);
            opponent++;
        }
    }
}
