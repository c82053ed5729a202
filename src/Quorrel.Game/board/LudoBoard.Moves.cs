namespace Quorrel.Game.Board;

public sealed partial class LudoBoard
{
    /// <summary>The local player moves the pawn with the current roll (a tap, or the automatic single move).</summary>
    public MoveStart MakeMove(BoardPawn pawn)
    {
        diceShot = true;
        return StartMove(pawn, byTap: true);
    }

    /// <summary>A bot's move, or a remote player's move replayed from its event.</summary>
    public MoveStart MakeMovePC(BoardPawn pawn) => StartMove(pawn, byTap: false);

    /// <summary>
    /// Starts the move: the pawn (with its joint partner) leaves its square and already names its destination;
    /// the arrival comes later through <see cref="MoveFinished"/>.
    /// </summary>
    private MoveStart StartMove(BoardPawn pawn, bool byTap)
    {
        var partner = pawn.pawnInJoint;
        if (partner != null) steps /= 2;
        int from = pawn.currentPosition;
        pawn.myTurn = byTap;
        if (!pawn.isOnBoard)
        {
            pawn.currentPosition = 0;
            SetMoving(pawn);
        }
        else
        {
            if (partner != null)
            {
                // The tap moves both halves, so both arrivals belong to it.
                partner.myTurn = byTap;
                MoveBySteps(partner, steps);
            }
            MoveBySteps(pawn, steps);
        }
        pawn.isOnBoard = true;
        return new MoveStart(pawn, partner, from);
    }

    private void MoveBySteps(BoardPawn pawn, int count)
    {
        var square = pawn.path[pawn.currentPosition];
        square.RemovePawn(pawn);
        listener?.SquareChanged(square);
        pawn.currentPosition += count;
        SetMoving(pawn);
    }

    private void SetMoving(BoardPawn pawn)
    {
        if (!pawn.IsMoving) MovesInFlight++;
        pawn.IsMoving = true;
    }

    /// <summary>The arrival at the end of a pawn's move: captures, joints, home, and how the turn goes on.</summary>
    public ArrivalResult MoveFinished(BoardPawn pawn)
    {
        if (pawn.IsMoving) MovesInFlight--;
        pawn.IsMoving = false;
        if (pawn.currentPosition < 0) return ArrivalResult.Nothing;
        var square = pawn.path[pawn.currentPosition];
        square.AddPawn(pawn);
        var partner = pawn.pawnInJoint;
        if (partner != null && !pawn.mainInJoint) return ArrivalResult.Nothing;

        if (!square.isProtectedPlace) ResolveMeeting(pawn, square);

        bool continuationPassed = false;
        int arrivedHome = 0;
        if (square.isProtectedPlace && partner != null)
        {
            ClearJoint(pawn);
            if (partner.IsMoving) continuationPassed = true;
            // The partner already arrived and stopped early, leaving its count to this arrival.
            else if (partner.IsHome) arrivedHome++;
        }
        if (pawn.pawnInJoint == null) listener?.SquareChanged(square);
        if (pawn.IsHome)
        {
            listener?.PawnReachedHome(pawn);
            arrivedHome++;
        }

        bool movedHere = pawn.myTurn || CurrentPlayer.isBot;
        if (movedHere && arrivedHome > 0)
        {
            var owner = pawn.Owner;
            owner.finishedPawns += arrivedHome;
            int needed = mode == State.MyGameMode.Quick ? 1 : BoardPlayer.PawnCount;
            if (owner.finishedPawns == needed) return ArrivalResult.PlayerFinished;
            nextShotPossible = true;
        }

        if (!continuationPassed && ((pawn.myTurn && diceShot) || CurrentPlayer.isBot))
            return nextShotPossible ? ArrivalResult.RollAgain : ArrivalResult.EndTurn;
        return ArrivalResult.RestartTimer;
    }

    /// <summary>On an ordinary square: pair with an own lone pawn (Master) and capture opponents.</summary>
    private void ResolveMeeting(BoardPawn arriving, BoardSquare square)
    {
        int mover = arriving.playerIndex;
        // The counts rule out most squares at once: no own partner to pair with, no opponent to capture.
        if (canMakeJoint && arriving.pawnInJoint == null && square.CountOf(mover) > 1)
        {
            // Only a pawn that is not already half of a joint can pair, else two joints would share a pawn.
            for (int arrival = square.Count - 1; arrival >= 0; arrival--)
            {
                var other = square.PawnAt(arrival);
                if (other != arriving && other.playerIndex == mover && other.pawnInJoint == null)
                {
                    FormJoint(arriving, other);
                    break;
                }
            }
        }

        if (!square.HoldsOtherThan(mover)) return;
        bool captured = false;
        for (int arrival = square.Count - 1; arrival >= 0; arrival--)
        {
            var other = square.PawnAt(arrival);
            if (other.playerIndex == mover) continue;
            // Outside Master two or more pawns of one player protect each other; removals below never change that count.
            if (!canMakeJoint && square.CountOf(other.playerIndex) != 1) continue;
            captured = true;
            // A captured joint's partner stands here too and is captured by this same loop.
            square.RemoveAt(arrival);
            SendToBase(other);
        }
        if (!captured) return;
        nextShotPossible = true;
        if (!arriving.Owner.canEnterHome)
        {
            arriving.Owner.canEnterHome = true;
            listener?.HomeUnlocked(arriving.Owner);
        }
    }
}
