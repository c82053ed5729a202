/*
 * Answers board queries read as one JSON object per line. Run passes each non-blank line to
 * Answer, which has ReadBoard build a fresh board, then asks each pawn of the current player
 * whether it can move and what the move scores. Required, Integer and Array check the JSON on the
 * way and throw QueryException, which Run turns into one "error" line before going on with the
 * next. No state passes from one line to another.
 */
using System.Text;
using System.Text.Json;
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Sim;

/// <summary>
/// `query`: for each JSON line describing a board, the current player's pawns that the roll lets move and
/// their bot scores. A malformed line prints "error" with the reason instead.
/// </summary>
public static class QueryCommand
{
    public static void Run(TextReader input, TextWriter output)
    {
        while (input.ReadLine() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                // Answer writes only after the whole query has succeeded, so a line rejected with
                // QueryException yields its error line and no partial answer.
                Answer(line, output);
            }
            catch (QueryException bad)
            {
                output.WriteLine($"error {bad.Message}");
            }
        }
    }

    /// <summary>
    /// Marks a fault in the query itself; Run catches nothing else, so any other exception ends the
    /// command.
    /// </summary>
    private sealed class QueryException(string message) : Exception(message);

    private static void Answer(string line, TextWriter output)
    {
        // Declared outside the try so that only the parsing is covered by the JsonException
        // handler, which rewraps the fault for Run's single catch.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(line);
        }
        catch (JsonException bad)
        {
            throw new QueryException($"not valid JSON: {bad.Message}");
        }
        // JsonElements are readable only until their document is disposed, so the board is read in
        // full inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new QueryException("a query is a JSON object");
            var board = ReadBoard(root, out int roll);

            // Both lines are filled in the same pawn order, so the nth score belongs to the nth
            // movable pawn; with no movable pawn each line is just its label.
            var movable = new StringBuilder("movable");
            var scores = new StringBuilder("scores");
            foreach (var pawn in board.CurrentPlayer.pawns)
            {
                if (!pawn.CheckIfCanMove(roll)) continue;
                movable.Append(' ').Append(pawn.index);
                scores.Append(' ').Append(pawn.GetMoveScore(roll));
            }
            output.WriteLine(movable);
            output.WriteLine(scores);
        }
    }

    private static LudoBoard ReadBoard(JsonElement root, out int roll)
    {
        // The kind is tested before GetString, which throws InvalidOperationException on a number
        // or an object.
        var modeField = Required(root, "mode");
        if (modeField.ValueKind != JsonValueKind.String || !ModeNames.TryParse(modeField.GetString(), out MyGameMode mode))
            throw new QueryException("\"mode\" must be \"Classic\", \"Master\" or \"Quick\"");
        int players = Integer(Required(root, "players"), "players", 2, 4);
        // The upper bound follows from the player count: with 3 players, current may be 0, 1 or 2.
        int current = Integer(Required(root, "current"), "current", 0, players - 1);
        roll = Integer(Required(root, "roll"), "roll", 1, 6);

        var canEnterHome = Array(Required(root, "canEnterHome"), "canEnterHome", players);
        var pawns = Array(Required(root, "pawns"), "pawns", players);

        var board = new LudoBoard(mode, BotTable.SeatsFor(players));
        for (int player = 0; player < players; player++)
        {
            var flag = canEnterHome[player];
            if (flag.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new QueryException($"canEnterHome[{player}] must be true or false");
            board.players[player].canEnterHome = flag.GetBoolean();

            var positions = Array(pawns[player], $"pawns[{player}]", BoardPlayer.PawnCount);
            for (int pawn = 0; pawn < BoardPlayer.PawnCount; pawn++)
            {
                int position = Integer(positions[pawn], $"pawns[{player}][{pawn}]", -1, BoardGeometry.HomePosition);
                board.PlacePawn(board.Pawn(player, pawn), position);
            }
        }

        // Joints are optional and come after the placement loop, because ReadJoints compares the
        // positions the pawns already have.
        if (root.TryGetProperty("joints", out var joints))
            ReadJoints(board, joints, players);
        board.SetCurrentPlayer(current);
        return board;
    }

    /// <summary>
    /// Each joint is four integers: player, two pawn indexes and the leader, which must be one of
    /// the two. For example, [0, 0, 1, 1] joins pawns 0 and 1 of player 0 and calls FormJoint with
    /// pawn 1 first, as leader.
    /// </summary>
    private static void ReadJoints(LudoBoard board, JsonElement joints, int players)
    {
        if (joints.ValueKind != JsonValueKind.Array) throw new QueryException("\"joints\" must be an array");
        int k = 0;
        foreach (var joint in joints.EnumerateArray())
        {
            string name = $"joints[{k++}]";
            var fields = Array(joint, name, 4);
            int player = Integer(fields[0], $"{name} player", 0, players - 1);
            int pawnA = Integer(fields[1], $"{name} pawnA", 0, BoardPlayer.PawnCount - 1);
            int pawnB = Integer(fields[2], $"{name} pawnB", 0, BoardPlayer.PawnCount - 1);
            int leader = Integer(fields[3], $"{name} leaderPawn", 0, BoardPlayer.PawnCount - 1);
            if (pawnA == pawnB) throw new QueryException($"{name} joins a pawn with itself");
            if (leader != pawnA && leader != pawnB) throw new QueryException($"{name} leader is not one of its pawns");
            var a = board.Pawn(player, pawnA);
            var b = board.Pawn(player, pawnB);
            // Two pawns at -1 have equal positions too, so the sign is tested separately.
            if (a.currentPosition < 0 || a.currentPosition != b.currentPosition)
                throw new QueryException($"{name} pawns are not on one square of the board");
            // Joints formed earlier in the same array already show here, so a pawn listed in two
            // joints is refused at the second.
            if (a.pawnInJoint != null || b.pawnInJoint != null)
                throw new QueryException($"{name} uses a pawn that is already in a joint");
            board.FormJoint(leader == pawnA ? a : b, leader == pawnA ? b : a);
        }
    }

    /// <summary>
    /// A property present as JSON null passes here and is refused by the kind check that follows.
    /// </summary>
    private static JsonElement Required(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value : throw new QueryException($"\"{name}\" is missing");

    /// <summary>
    /// Both bounds are inclusive. TryGetInt32 throws on a value that is not a number, hence the
    /// kind test first; it returns false for 2.5 or a number beyond int, which gives the same
    /// message.
    /// </summary>
    private static int Integer(JsonElement value, string name, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
            throw new QueryException($"{name} must be a whole number");
        if (number < min || number > max) throw new QueryException($"{name} must be from {min} to {max}, got {number}");
        return number;
    }

    /// <summary>
    /// The length must match exactly, so callers can index up to it without further checks.
    /// </summary>
    private static JsonElement[] Array(JsonElement value, string name, int length)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new QueryException($"{name} must be an array");
        if (value.GetArrayLength() != length)
            throw new QueryException($"{name} must have {length} entries, got {value.GetArrayLength()}");
        return value.EnumerateArray().ToArray();
    }
}
