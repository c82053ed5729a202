using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>A plain holder of screen objects, so a seat-indexed array can hold the seat's several pawns.</summary>
public sealed class ObjectGroup(params ScreenObject[] objectsArray)
{
    public ScreenObject[] objectsArray { get; set; } = objectsArray;
}
