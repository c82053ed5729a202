using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>
/// The rules of one table without any drawing: squares, players and pawns, the current roll and turn counters,
/// and the moves with their arrivals. Every device holds one and feeds it the same actions in the same order.
/// </summary>
public sealed partial class LudoBoard
{
    private readonly BoardSquare[] squares = new BoardSquare[BoardGeometry.SquareCount];
    private readonly BoardPlayer[] playerArray;

    /// <param name="mode">The rule set: Master locks the home column and forms joints, Quick locks it.</param>
    /// <param name="seats">Seat of each player, in player-index order.</param>
    public LudoBoard(MyGameMode mode, IReadOnlyList<int> seats)
    {
        if (seats.Count is < 2 or > BoardGeometry.SeatCount)
            throw new ArgumentException("A table seats 2 to 4 players.", nameof(seats));
        if (seats.Distinct().Count() != seats.Count || seats.Any(s => (uint)s >= BoardGeometry.SeatCount))
            throw new ArgumentException("Seats must be distinct and between 0 and 3.", nameof(seats));

        this.mode = mode;
        canMakeJoint = mode == MyGameMode.Master;
        needToKillOpponentToEnterHome = mode != MyGameMode.Classic;
        for (int square = 0; square < squares.Length; square++)
            squares[square] = new BoardSquare(square, BoardGeometry.IsSafeSquare(square));

        playerArray = new BoardPlayer[seats.Count];
        for (int playerIndex = 0; playerIndex < playerArray.Length; playerIndex++)
        {
            var player = new BoardPlayer(playerIndex, seats[playerIndex]);
            var path = new BoardSquare[BoardGeometry.PathLength];
            for (int position = 0; position < path.Length; position++)
            {
                path[position] = squares[BoardGeometry.SquareAt(player.Seat, position)];
                path[position].AddToPathOf(player, position);
            }
            var pawns = new BoardPawn[BoardPlayer.PawnCount];
            for (int pawn = 0; pawn < pawns.Length; pawn++)
                pawns[pawn] = new BoardPawn(this, player, pawn, path);
            player.pawns = pawns;
            playerArray[playerIndex] = player;
        }
        CurrentPlayer = playerArray[0];
    }

    public MyGameMode mode { get; }

    /// <summary>Two pawns of one player on an ordinary square lock into a joint.</summary>
    public bool canMakeJoint { get; }

    /// <summary>A player's home column opens only after that player has captured a pawn.</summary>
    public bool needToKillOpponentToEnterHome { get; }

    /// <summary>Players in player-index order.</summary>
    public IReadOnlyList<BoardPlayer> players => playerArray;

    public IReadOnlyList<BoardSquare> Squares => squares;

    public IBoardListener Listener
    {
        get => listener ?? IBoardListener.Silent;
        set => listener = value == IBoardListener.Silent ? null : value;
    }

    /// <summary>None while nobody listens: a headless run then makes no calls at all.</summary>
    private IBoardListener? listener;

    /// <summary>Pawns whose move has started and whose arrival has not been handled yet.</summary>
    public int MovesInFlight { get; private set; }

    /// <summary>The player whose turn it is; the table sets it whenever it gives a turn.</summary>
    public BoardPlayer CurrentPlayer { get; private set; }

    /// <summary>The current roll, halved when a joint moves.</summary>
    public int steps { get; set; } = 5;

    /// <summary>The player whose turn it is has earned another roll.</summary>
    public bool nextShotPossible { get; set; }

    /// <summary>Consecutive sixes within the current turn.</summary>
    public int SixStepsCount { get; set; }

    /// <summary>The local player has moved a pawn with the current roll.</summary>
    public bool diceShot { get; set; }

    public void SetCurrentPlayer(int playerIndex) => CurrentPlayer = playerArray[playerIndex];

    public BoardPawn Pawn(int playerIndex, int pawnIndex) => playerArray[playerIndex].pawns[pawnIndex];

    public BoardPlayer Player(int playerIndex) => playerArray[playerIndex];

    /// <summary>The local player's turn begins or ends: the six counter and the tap flag start afresh.</summary>
    public void ResetTurnCounters()
    {
        SixStepsCount = 0;
        diceShot = false;
    }

    /// <summary>Puts a pawn at a path position (-1 for its base) as if it had just arrived there; for set-ups and tests.</summary>
    public void PlacePawn(BoardPawn pawn, int position)
    {
        if (position is < -1 or >= BoardGeometry.PathLength)
            throw new ArgumentOutOfRangeException(nameof(position));
        if (pawn.currentPosition >= 0) pawn.path[pawn.currentPosition].RemovePawn(pawn);
        ClearJoint(pawn);
        pawn.currentPosition = position;
        pawn.isOnBoard = position >= 0;
        if (position >= 0) pawn.path[position].AddPawn(pawn);
    }

    /// <summary>Locks two pawns of one player standing on one square into a joint led by <paramref name="leader"/>.</summary>
    public void FormJoint(BoardPawn leader, BoardPawn other)
    {
        if (leader == other || leader.Owner != other.Owner)
            throw new ArgumentException("A joint is two different pawns of one player.");
        if (leader.currentPosition < 0 || leader.currentPosition != other.currentPosition)
            throw new ArgumentException("The two pawns of a joint stand on the same square.");
        leader.pawnInJoint = other;
        leader.mainInJoint = true;
        other.pawnInJoint = leader;
        other.mainInJoint = false;
        leader.Square?.Refresh();
        other.Square?.Refresh();
        listener?.JointChanged(leader);
        listener?.JointChanged(other);
    }

    /// <summary>Back to the position before the first turn, keeping every object; lets a bench replay games without allocating.</summary>
    public void Reset()
    {
        foreach (var square in squares) square.Clear();
        foreach (var player in playerArray)
        {
            player.Reset();
            foreach (var pawn in player.pawns)
            {
                pawn.currentPosition = -1;
                pawn.isOnBoard = false;
                pawn.pawnInJoint = null;
                pawn.mainInJoint = false;
                pawn.myTurn = false;
                pawn.IsMoving = false;
                pawn.Square = null;
            }
        }
        CurrentPlayer = playerArray[0];
        MovesInFlight = 0;
        steps = 5;
        nextShotPossible = false;
        ResetTurnCounters();
    }

    /// <summary>
    /// Sends a pawn back to its base: a capture, a removal event, or its player leaving. A joint's partner goes too.
    /// With <paramref name="removePawn"/> the pawn is also taken off its square.
    /// </summary>
    public void GoToInitPosition(BoardPawn pawn, bool removePawn)
    {
        if (pawn.currentPosition >= 0 && removePawn) pawn.path[pawn.currentPosition].RemovePawn(pawn);
        var partner = pawn.pawnInJoint;
        SendToBase(pawn);
        if (partner != null) GoToInitPosition(partner, removePawn: true);
    }

    private void SendToBase(BoardPawn pawn)
    {
        pawn.isOnBoard = false;
        pawn.currentPosition = -1;
        ClearJoint(pawn);
        listener?.PawnSentToBase(pawn);
    }

    private void ClearJoint(BoardPawn pawn)
    {
        var partner = pawn.pawnInJoint;
        if (partner == null) return;
        partner.pawnInJoint = null;
        partner.mainInJoint = false;
        pawn.pawnInJoint = null;
        pawn.mainInJoint = false;
        partner.Square?.Refresh();
        pawn.Square?.Refresh();
        listener?.JointChanged(partner);
        listener?.JointChanged(pawn);
    }
}
