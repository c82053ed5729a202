using System.Globalization;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// Reads a received board event's content. A content with missing, extra or out-of-range fields, or whose player
/// is not the sender's own player index, is refused with a reason for the log: acting on it could move another
/// player's pawns or desynchronise the table.
/// </summary>
public static class BoardEventContent
{
    /// <param name="playerCount">Players seated at the table.</param>
    /// <param name="senderPlayerIndex">Player index of the room member who sent the event.</param>
    public static bool TryParse(EnumGame code, string? content, int playerCount, int senderPlayerIndex,
        out BoardEvent boardEvent, out string error)
    {
        boardEvent = default;
        int expectedFields = code switch
        {
            EnumGame.DiceRoll => 2,
            EnumGame.PawnMove => 3,
            EnumGame.PawnRemove => 2,
            _ => 0,
        };
        if (expectedFields == 0)
        {
            error = $"code {(int)code} is not a board event";
            return false;
        }
        var fields = (content ?? "").Split(';');
        if (fields.Length != expectedFields)
        {
            error = $"{code} content \"{content}\" has {fields.Length} fields, expected {expectedFields}";
            return false;
        }
        Span<int> numbers = stackalloc int[3];
        for (int k = 0; k < fields.Length; k++)
        {
            if (!int.TryParse(fields[k], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[k]))
            {
                error = $"{code} content \"{content}\" has a field that is not a whole number";
                return false;
            }
        }

        boardEvent = code switch
        {
            EnumGame.DiceRoll => BoardEvent.DiceRoll(numbers[0], numbers[1]),
            EnumGame.PawnMove => BoardEvent.PawnMove(numbers[0], numbers[1], numbers[2]),
            _ => BoardEvent.PawnRemove(numbers[0], numbers[1]),
        };
        error = RangeError(boardEvent, playerCount, senderPlayerIndex) ?? "";
        return error.Length == 0;
    }

    private static string? RangeError(BoardEvent e, int playerCount, int senderPlayerIndex)
    {
        if ((uint)e.Player >= (uint)playerCount) return $"{e.Code} names player {e.Player}, not seated";
        if (e.Player != senderPlayerIndex)
            return $"{e.Code} names player {e.Player} but was sent by player {senderPlayerIndex}";
        if (e.Code != EnumGame.DiceRoll && (uint)e.Pawn >= BoardPlayer.PawnCount)
            return $"{e.Code} names pawn {e.Pawn}, not 0 to 3";
        if (e.Code != EnumGame.PawnRemove && e.Value is < 1 or > 6)
            return $"{e.Code} has roll {e.Value}, not 1 to 6";
        return null;
    }
}
