/*
 * Converts room properties between the boxed values the game uses and the protocol's JSON
 * elements, strict on the way out and lenient on the way in.
 */
using System.Text.Json;

namespace Quorrel.Client.Rooms;

/// <summary>Room property values of the game (strings and 32-bit integers) to and from their JSON form.</summary>
internal static class RoomPropertyValues
{
    /// <summary>
    /// Throws on a value of another type, null included: true is reported as Boolean.
    /// </summary>
    public static Dictionary<string, JsonElement> ToJson(IReadOnlyDictionary<string, object> properties) =>
        properties.ToDictionary(p => p.Key, p => p.Value switch
        {
            string text => JsonSerializer.SerializeToElement(text, ClientJsonContext.Default.String),
            int number => JsonSerializer.SerializeToElement(number, ClientJsonContext.Default.Int32),
            var other => throw new ArgumentException($"Room property \"{p.Key}\" must be a string or an int, not {other?.GetType().Name ?? "null"}."),
        });

    /// <summary>
    /// Null gives an empty dictionary; true, null, arrays and objects are dropped, and a number
    /// must fit 32 bits.
    /// </summary>
    public static Dictionary<string, object> FromJson(Dictionary<string, JsonElement>? properties) =>
        (properties ?? []).Where(p => p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Number)
            .ToDictionary(p => p.Key, p => p.Value.ValueKind == JsonValueKind.String ? (object)p.Value.GetString()! : p.Value.GetInt32());
}
