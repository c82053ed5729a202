using System.Runtime.CompilerServices;
using Quorrel.Game.Board;
using Quorrel.Game.State;

namespace Quorrel.Sim;

/// <summary>How a headless game ended.</summary>
public enum GameEnding
{
    /// <summary>At most one player was left playing.</summary>
    Finished,

    /// <summary>No player still playing could move any pawn with any roll.</summary>
    Frozen,

    /// <summary>The roll limit was reached first.</summary>
    Capped,
}

/// <summary>
/// A table at which every seat is a bot, played in order with an instant presentation: each move's arrivals are
/// handed back to the rules as soon as the move starts (a joint's partner first), and waits take no time.
/// </summary>
public sealed class BotTable
{
    public const int RollCap = 20000;

    private readonly LudoBoard board;
    private readonly BoardTurnController turns;
    private readonly bool[] stillPlaying;
    private readonly List<int> finishingOrder;

    /// <summary>
    /// A pawn has moved since the latest frozen-board check. Pawns, joints, home locks and who still plays change
    /// only through moves, so after a turn without one the board is still not frozen (at the start all pawns are in base).
    /// </summary>
    private bool movedSinceFrozenCheck;

    public BotTable(MyGameMode mode, int players, BotMoveList botMoves)
    {
        board = new LudoBoard(mode, SeatsFor(players));
        foreach (var player in board.players) player.isBot = true;
        turns = new BoardTurnController(board, botMoves);
        stillPlaying = new bool[players];
        finishingOrder = new List<int>(players);
    }

    public LudoBoard Board => board;

    public BoardTurnController Turns => turns;

    /// <summary>Rolls handed to the board in the latest game.</summary>
    public int Rolls { get; private set; }

    /// <summary>Player indexes in finishing order once a game has ended (the last one left appended).</summary>
    public IReadOnlyList<int> FinishingOrder => finishingOrder;

    /// <summary>Two players sit across the board, three at seats 0 to 2, four everywhere.</summary>
    public static int[] SeatsFor(int players) => players switch
    {
        2 => [0, 2],
        3 => [0, 1, 2],
        4 => [0, 1, 2, 3],
        _ => throw new ArgumentOutOfRangeException(nameof(players), "A table seats 2 to 4 players."),
    };

    /// <summary>Plays one game from the start with the first turn to <paramref name="firstPlayer"/>; writes its events to <paramref name="trace"/> if given.</summary>
    public GameEnding Play(int firstPlayer, TextWriter? trace)
    {
        board.Reset();
        turns.botCounter = 0;
        Array.Fill(stillPlaying, true);
        finishingOrder.Clear();
        movedSinceFrozenCheck = false;

        int current = firstPlayer;
        board.SetCurrentPlayer(current);
        bool firstRoll = true;
        for (Rolls = 0; ; Rolls++)
        {
            turns.BotTurn(firstRoll);
            if (Rolls == RollCap)
            {
                trace?.WriteLine("cap");
                return GameEnding.Capped;
            }
            int value = turns.BotDiceValue();
            if (trace != null) WriteEvent(trace, "roll", current, value);

            var outcome = PlayRoll(current, value, trace);
            if (outcome == ArrivalResult.RollAgain)
            {
                firstRoll = false;
                continue;
            }
            if (outcome == ArrivalResult.PlayerFinished)
            {
                stillPlaying[current] = false;
                finishingOrder.Add(current);
                if (trace != null) WriteEvent(trace, "finish", current);
                if (PlayersLeft() < 2) return End(GameEnding.Finished, trace);
            }

            current = TurnRotation.NextActivePlayer(current, stillPlaying);
            if (movedSinceFrozenCheck && FrozenBoard.IsFrozen(board, stillPlaying))
            {
                trace?.WriteLine("frozen");
                return End(GameEnding.Frozen, trace);
            }
            movedSinceFrozenCheck = false;
            board.SetCurrentPlayer(current);
            firstRoll = true;
        }
    }

    /// <summary>Hands the roll to the board and plays what it allows; returns how the turn goes on.</summary>
    private ArrivalResult PlayRoll(int current, int value, TextWriter? trace)
    {
        var decision = turns.HighlightPawnsToMove(value);
        switch (decision.Kind)
        {
            case RollDecisionKind.ThirdSix:
            case RollDecisionKind.NoMove:
                return ArrivalResult.EndTurn;
            case RollDecisionKind.BotChoice:
                turns.TakeBotDelay();
                break;
            case RollDecisionKind.MoveNow:
                break;
            default:
                throw new InvalidOperationException("A bot never waits for a tap.");
        }

        var pawn = decision.Pawn!;
        if (trace != null) WriteEvent(trace, "move", current, pawn.index);
        var move = board.MakeMovePC(pawn);
        movedSinceFrozenCheck = true;
        var outcome = move.Partner is { } partner
            ? Continuation(board.MoveFinished(partner), board.MoveFinished(pawn))
            : board.MoveFinished(pawn);
        if (outcome is ArrivalResult.Nothing or ArrivalResult.RestartTimer)
            throw new InvalidOperationException("A bot's move must continue its turn.");
        return outcome;
    }

    /// <summary>Of a joint's two arrivals exactly one continues the turn.</summary>
    private static ArrivalResult Continuation(ArrivalResult first, ArrivalResult second)
    {
        bool firstContinues = first is not (ArrivalResult.Nothing or ArrivalResult.RestartTimer);
        bool secondContinues = second is not (ArrivalResult.Nothing or ArrivalResult.RestartTimer);
        if (firstContinues && secondContinues)
            throw new InvalidOperationException("A joint's move continued the turn twice.");
        return firstContinues ? first : second;
    }

    private int PlayersLeft()
    {
        int left = 0;
        foreach (bool playing in stillPlaying)
            if (playing) left++;
        return left;
    }

    /// <summary>One trace line, "name player" or "name player value"; out of line, so formatting does not widen every roll's frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteEvent(TextWriter trace, string name, int player, int value = -1) =>
        trace.WriteLine(value < 0 ? $"{name} {player}" : $"{name} {player} {value}");

    private GameEnding End(GameEnding ending, TextWriter? trace)
    {
        finishingOrder.AddRange(FrozenBoard.RankStillPlaying(board, stillPlaying));
        if (trace != null)
        {
            trace.Write("end");
            foreach (int player in finishingOrder) trace.Write($" {player}");
            trace.WriteLine();
        }
        return ending;
    }
}
