using Quorrel.Engine;
using Quorrel.Game.Table;

namespace Quorrel.Game.Scenes;

/// <summary>The screen objects of one seat, as the scene hands them to the table.</summary>
internal sealed class GameSceneSeat
{
    public required ScreenObject Panel { get; init; }
    public required ScreenObject Timer { get; init; }
    public required ScreenObject Dice { get; init; }
    public required Graphic DiceBackground { get; init; }
    public required ScreenObject Bubble { get; init; }
    public required ScreenObject BubbleText { get; init; }
    public required ScreenObject BubbleImage { get; init; }
    public required ScreenObject AvatarButton { get; init; }
    public ScreenObject? HomeLock { get; set; }
    public ObjectGroup Pawns { get; set; } = new();
    /// <summary>The pawns' pictures, tinted with the seat's colour.</summary>
    public ObjectGroup PawnImages { get; set; } = new();
    /// <summary>The pictures pawns show while standing together, tinted likewise.</summary>
    public ObjectGroup PawnMultiple { get; set; } = new();
}
