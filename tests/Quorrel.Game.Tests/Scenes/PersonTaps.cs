using Quorrel.Engine;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Scenes;

/// <summary>The taps of a person at the table, made by a test.</summary>
public static class PersonTaps
{
    /// <summary>Taps what a person would: the own dice when it invites a roll, else the first pawn that may move.</summary>
    public static void Tap(GameGUIController gui)
    {
        if (gui.FinishWindowActive) return;
        var dice = gui.PlayersDices[0];
        if (dice.ActiveInHierarchy && dice.GetComponent<Button>() is { Interactable: true })
        {
            dice.Device.Input.Tap(dice);
            return;
        }
        // Pawns standing together overlap on screen, so the pawn's own button is pressed rather than a point.
        var pawn = gui.PlayersPawns[0].objectsArray.FirstOrDefault(p => p.GetComponent<Button>() is { Interactable: true });
        pawn?.GetComponent<Button>()!.Press();
    }

}
