using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>
/// Plays the local player's turns as a person would tap them: the own dice when it invites a roll, else the first
/// pawn that may move. For automation scripts and tests that play tables to their end.
/// </summary>
public static class LocalPlayerTaps
{
    /// <summary>Makes the next tap, if any is due; false when there is nothing to tap now.</summary>
    public static bool Tap(GameGUIController gui)
    {
        if (gui.FinishWindowActive || gui.PlayersDices.Length == 0) return false;
        var dice = gui.PlayersDices[0];
        if (dice.ActiveInHierarchy && dice.GetComponent<Button>() is { Interactable: true })
        {
            dice.Device.Input.Tap(dice);
            return true;
        }
        // Pawns standing together overlap on screen, so the pawn's own button is pressed rather than a point.
        var pawn = gui.PlayersPawns[0].objectsArray.FirstOrDefault(p => p.GetComponent<Button>() is { Interactable: true });
        pawn?.GetComponent<Button>()!.Press();
        return pawn is not null;
    }
}
