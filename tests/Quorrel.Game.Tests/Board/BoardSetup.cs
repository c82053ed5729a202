using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.Board;

/// <summary>Builds boards in a given position: players at seats 0 and 2 (two players) or 0 to 3 (four).</summary>
internal static class BoardSetup
{
    public static LudoBoard Create(MyGameMode mode, int players = 2, bool bots = true)
    {
        int[] seats = players == 2 ? [0, 2] : Enumerable.Range(0, players).ToArray();
        var board = new LudoBoard(mode, seats);
        foreach (var player in board.players) player.isBot = bots;
        return board;
    }

    /// <summary>Places player <paramref name="player"/>'s pawns at the given path positions (-1 = base), in pawn order.</summary>
    public static LudoBoard Place(this LudoBoard board, int player, params int[] positions)
    {
        for (int pawn = 0; pawn < positions.Length; pawn++)
            board.PlacePawn(board.Pawn(player, pawn), positions[pawn]);
        return board;
    }

    /// <summary>Path position on <paramref name="player"/>'s path of the board square <paramref name="square"/>.</summary>
    public static int PositionOf(this LudoBoard board, int player, int square)
    {
        var path = board.Pawn(player, 0).path;
        return Array.FindIndex(path, s => s.Index == square);
    }

    /// <summary>Moves a pawn for a bot or a replayed event and hands every arrival back at once, partner first.</summary>
    public static ArrivalResult MoveAndArrive(this LudoBoard board, BoardPawn pawn, int roll, bool partnerFirst = true)
    {
        board.steps = roll;
        var move = board.MakeMovePC(pawn);
        if (move.Partner is not { } partner) return board.MoveFinished(pawn);
        var (first, second) = partnerFirst ? (partner, pawn) : (pawn, partner);
        var a = board.MoveFinished(first);
        var b = board.MoveFinished(second);
        return a is ArrivalResult.Nothing or ArrivalResult.RestartTimer ? b : a;
    }
}
