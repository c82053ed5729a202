namespace Quorrel.Game.Board;

/// <summary>The rule state of one seated player: its pawns, the home lock and the count of pawns home.</summary>
public sealed class BoardPlayer
{
    public const int PawnCount = 4;

    internal BoardPlayer(int playerIndex, int seat)
    {
        this.playerIndex = playerIndex;
        Seat = seat;
    }

    public int playerIndex { get; }

    /// <summary>The seat whose start square and home column the player's pawns use.</summary>
    public int Seat { get; }

    public BoardPawn[] pawns { get; internal set; } = [];

    /// <summary>Bots' rolls and moves are played by every device.</summary>
    public bool isBot { get; set; }

    /// <summary>The player has captured a pawn, which opens its home column where the mode locks it.</summary>
    public bool canEnterHome { get; set; }

    /// <summary>Pawns of this player that reached home, counted by the device that moved them.</summary>
    public int finishedPawns { get; set; }

    /// <summary>Bit p set: the square at position p of this player's path is a blockade; moves test a range of bits at once.</summary>
    internal ulong BlockadesOnPath { get; private set; }

    /// <summary>Bit p set: the square at position p of this player's path holds a joint.</summary>
    internal ulong JointsOnPath { get; private set; }

    internal void MarkSquare(int position, bool isBlockade, bool holdsJoint)
    {
        ulong bit = 1UL << position;
        BlockadesOnPath = isBlockade ? BlockadesOnPath | bit : BlockadesOnPath & ~bit;
        JointsOnPath = holdsJoint ? JointsOnPath | bit : JointsOnPath & ~bit;
    }

    /// <summary>Pawns standing on the home square, the same on every device.</summary>
    public int PawnsHome()
    {
        int home = 0;
        foreach (var pawn in pawns)
            if (pawn.currentPosition == BoardGeometry.HomePosition) home++;
        return home;
    }

    internal void Reset()
    {
        canEnterHome = false;
        finishedPawns = 0;
    }
}
