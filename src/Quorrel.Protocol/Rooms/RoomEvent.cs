namespace Quorrel.Protocol.Rooms;

/// <summary>
/// One room event: a one-byte code, a content that is nothing, a 32-bit integer or a text, and the actor number
/// of its sender, which the room service stamps (a client's own claim is never used). <see cref="Number"/> is the
/// room's running event number, 0 on events a client sends.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(RoomEventJsonConverter))]
public sealed record RoomEvent(byte Code, int? Integer, string? Text, int Sender, long Number = 0)
{
    public bool HasNoContent => Integer is null && Text is null;

    public static RoomEvent WithInteger(byte code, int value, int sender = 0) => new(code, value, null, sender);
    public static RoomEvent WithText(byte code, string value, int sender = 0) => new(code, null, value, sender);
    public static RoomEvent WithoutContent(byte code, int sender = 0) => new(code, null, null, sender);
}
