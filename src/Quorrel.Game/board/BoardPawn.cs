using Quorrel.Game.State;

namespace Quorrel.Game.Board;

/// <summary>One pawn: where it stands on its own path, whether it is half of a joint, and the two rule queries.</summary>
public sealed class BoardPawn
{
    private readonly LudoBoard board;

    /// <summary>Bit p set: position p of <see cref="path"/> is a safe square; the score reads it without visiting squares.</summary>
    private readonly ulong safeOnPath;

    internal BoardPawn(LudoBoard board, BoardPlayer owner, int index, BoardSquare[] path)
    {
        this.board = board;
        Owner = owner;
        playerIndex = owner.playerIndex;
        this.index = index;
        this.path = path;
        for (int position = 0; position < path.Length; position++)
            if (path[position].isProtectedPlace) safeOnPath |= 1UL << position;
    }

    public BoardPlayer Owner { get; }

    /// <summary>Squares from the seat's start square (entry 0) to its home square (the last entry).</summary>
    public BoardSquare[] path { get; }

    /// <summary>Position (0 to 3) in the owner's pawns; board events name pawns by it.</summary>
    public int index { get; }

    public int playerIndex { get; }

    /// <summary>Index into <see cref="path"/>, -1 in the base. During a move it already names the destination.</summary>
    public int currentPosition { get; internal set; } = -1;

    /// <summary>The pawn has left its base (and stays so at home).</summary>
    public bool isOnBoard { get; internal set; }

    /// <summary>The partner while this pawn is half of a joint.</summary>
    public BoardPawn? pawnInJoint { get; internal set; }

    /// <summary>This pawn's arrival formed its joint; it handles the joint's arrivals.</summary>
    public bool mainInJoint { get; internal set; }

    /// <summary>The latest move was started by the local player's tap.</summary>
    public bool myTurn { get; internal set; }

    /// <summary>The square whose list holds this pawn; none in the base and while moving.</summary>
    public BoardSquare? Square { get; internal set; }

    /// <summary>A move has started and its arrival has not been handled yet.</summary>
    public bool IsMoving { get; internal set; }

    public bool canMakeJoint => board.canMakeJoint;

    public bool IsHome => currentPosition == BoardGeometry.HomePosition;

    /// <summary>Whether the pawn may move <paramref name="steps"/> (a roll, 1 to 6) squares; changes nothing.</summary>
    public bool CheckIfCanMove(int steps)
    {
        if (!isOnBoard) return steps == 6;
        var partner = pawnInJoint;
        if (partner != null)
        {
            if ((steps & 1) != 0) return false;
            steps /= 2;
        }
        int destination = currentPosition + steps;
        // Beyond home needs the exact count, and a pawn at home never moves: nothing below could allow either.
        if (destination > BoardGeometry.HomePosition) return false;
        var owner = Owner;
        // A joint on the destination decides alone: only a joint of another player may land on it.
        if ((owner.JointsOnPath >> destination & 1) != 0)
            return partner != null && path[destination].PawnAt(0).playerIndex != playerIndex;
        ulong crossed = owner.BlockadesOnPath >> (currentPosition + 1) & ((1UL << steps) - 1);
        if (crossed != 0) return false;
        return destination <= BoardGeometry.LastPositionBeforeHomeStretch || !board.needToKillOpponentToEnterHome
            || owner.canEnterHome;
    }

    /// <summary>Whether some roll from 1 to 6 would let this pawn move.</summary>
    public bool CanMoveWithSomeRoll()
    {
        // In the base a six always lets it out; at home nothing moves it again.
        if (!isOnBoard) return true;
        if (IsHome) return false;
        for (int roll = 1; roll <= 6; roll++)
            if (CheckIfCanMove(roll)) return true;
        return false;
    }

    /// <summary>Whether a move of <paramref name="steps"/> ends inside the path; a replayed move is checked with it before it runs.</summary>
    public bool StaysOnPath(int steps)
    {
        if (!isOnBoard) return true;
        if (pawnInJoint != null) steps /= 2;
        return currentPosition + steps < path.Length;
    }

    /// <summary>A bot's preference for moving this pawn <paramref name="steps"/> squares; only asked for allowed moves.</summary>
    public int GetMoveScore(int steps)
    {
        if (!isOnBoard) return steps == 6 ? 300 : 0;
        if (board.mode == MyGameMode.Quick && board.CurrentPlayer.canEnterHome) return 500;
        if (pawnInJoint != null) steps /= 2;
        int destination = currentPosition + steps;
        if (destination == BoardGeometry.HomePosition) return 1000;
        bool hereSafe = (safeOnPath >> currentPosition & 1) != 0;
        bool thereSafe = (safeOnPath >> destination & 1) != 0;
        if (!hereSafe && thereSafe) return 400;
        var there = path[destination];
        if (there.CountOf(playerIndex) != 0) return 700;
        if (there.HoldsOtherThan(playerIndex)) return 500;
        return hereSafe ? -100 : 0;
    }

    public override string ToString() => $"pawn {playerIndex}.{index} at {currentPosition}";
}
