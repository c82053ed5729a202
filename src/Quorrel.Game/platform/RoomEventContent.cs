namespace Quorrel.Game.Platform;

/// <summary>Content of a room event: nothing, a 32-bit integer or a text.</summary>
public readonly record struct RoomEventContent
{
    public int? Integer { get; private init; }
    public string? Text { get; private init; }

    public static RoomEventContent None => default;
    public static RoomEventContent Of(int value) => new() { Integer = value };
    public static RoomEventContent Of(string value) => new() { Text = value };

    public bool IsNone => Integer is null && Text is null;

    public override string ToString() => Integer?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? Text ?? "";
}
