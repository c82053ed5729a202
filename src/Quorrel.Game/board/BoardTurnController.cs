namespace Quorrel.Game.Board;

/// <summary>
/// The board's side of a turn: what a shown roll allows (sixes, movable pawns, automatic moves, the bot's choice)
/// and the shared bot counter that every device advances in the same way.
/// </summary>
public sealed class BoardTurnController
{
    /// <summary>Where <see cref="botPawns"/> lists the movable pawns when asked.</summary>
    private readonly BoardPawn[] movable = new BoardPawn[BoardPlayer.PawnCount];

    /// <summary>Bit k set: pawn k of the player whose roll was shown may move. Bits, so a roll stores no references.</summary>
    private int movableMask;
    private int movablePlayerIndex;
    private int counter;
    private int listIndex = 1;

    private BotMoveList botMoves;

    public BoardTurnController(LudoBoard board, BotMoveList botMoves)
    {
        Board = board;
        this.botMoves = botMoves;
        listIndex = botMoves.IndexAt(0);
    }

    public LudoBoard Board { get; }

    /// <summary>The shared lists; replacing them keeps the counter.</summary>
    public BotMoveList BotMoves
    {
        get => botMoves;
        set
        {
            botMoves = value;
            listIndex = value.IndexAt(counter);
        }
    }

    /// <summary>Position in the shared bot lists; runs for the whole game.</summary>
    public int botCounter
    {
        get => counter;
        set
        {
            counter = value;
            listIndex = BotMoves.IndexAt(value);
        }
    }

    /// <summary>The current player's pawns that the latest roll lets move, in pawn order.</summary>
    public ReadOnlySpan<BoardPawn> botPawns
    {
        get
        {
            var pawns = Board.Player(movablePlayerIndex).pawns;
            int count = 0;
            for (int k = 0; k < pawns.Length; k++)
                if ((movableMask >> k & 1) != 0) movable[count++] = pawns[k];
            return movable.AsSpan(0, count);
        }
    }

    /// <summary>A roll of the local player or of a bot has been shown.</summary>
    public RollDecision HighlightPawnsToMove(int steps)
    {
        var board = Board;
        movableMask = 0;
        board.steps = steps;
        if (steps == 6)
        {
            board.nextShotPossible = true;
            board.SixStepsCount++;
            if (board.SixStepsCount == 3)
            {
                board.nextShotPossible = false;
                return new RollDecision(RollDecisionKind.ThirdSix);
            }
        }
        else
        {
            board.nextShotPossible = false;
            board.SixStepsCount = 0;
        }

        var player = board.CurrentPlayer;
        var pawns = player.pawns;
        int mask = 0;
        for (int k = 0; k < pawns.Length; k++)
            if (pawns[k].CheckIfCanMove(steps)) mask |= 1 << k;
        movableMask = mask;
        movablePlayerIndex = player.playerIndex;

        // One exit with the decision in two locals: the result then leaves in registers, not through a stack copy.
        var kind = RollDecisionKind.NoMove;
        BoardPawn? pawn = null;
        if (mask != 0)
        {
            var last = pawns[31 - int.LeadingZeroCount(mask)];
            int movableCount = int.PopCount(mask);
            if (movableCount == 1 || (movableCount == 2 && last.pawnInJoint != null))
            {
                kind = RollDecisionKind.MoveNow;
                pawn = movableCount == 2 && last.mainInJoint ? last.pawnInJoint : last;
            }
            else if (!player.isBot) kind = RollDecisionKind.AwaitTap;
            else
            {
                kind = RollDecisionKind.BotChoice;
                pawn = BestBotPawn(pawns, mask, steps);
            }
        }
        return new RollDecision(kind, pawn);
    }

    /// <summary>The movable pawn with the highest score, the earliest in pawn order on a tie.</summary>
    private static BoardPawn BestBotPawn(BoardPawn[] pawns, int mask, int steps)
    {
        BoardPawn? best = null;
        int bestScore = 0;
        for (; mask != 0; mask &= mask - 1)
        {
            var pawn = pawns[int.TrailingZeroCount(mask)];
            int score = pawn.GetMoveScore(steps);
            if (best == null || score > bestScore)
            {
                best = pawn;
                bestScore = score;
            }
        }
        return best!;
    }

    /// <summary>A bot is to roll: returns the thinking delay before its roll and advances the counter.</summary>
    public float BotTurn(bool first)
    {
        if (first) Board.SixStepsCount = 0;
        return TakeBotDelay();
    }

    /// <summary>The value the bot rolls now, read at the counter's present value.</summary>
    public int BotDiceValue() => BotMoves.botDiceValues[listIndex];

    /// <summary>The delay at the counter's present value; the counter then moves on.</summary>
    public float TakeBotDelay()
    {
        var delays = BotMoves.botDelays;
        float delay = delays[listIndex];
        counter++;
        // Same as recomputing the index rule, without a division on every read.
        listIndex = listIndex + 1 == delays.Length ? 0 : listIndex + 1;
        return delay;
    }
}
