using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Scenes;

/// <summary>The taps of a person at the table, made by a test.</summary>
public static class PersonTaps
{
    /// <summary>Taps what a person would: the own dice when it invites a roll, else the first pawn that may move.</summary>
    public static void Tap(GameGUIController gui) => LocalPlayerTaps.Tap(gui);
}
