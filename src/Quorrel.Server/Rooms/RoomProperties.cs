/*
 * Checks a room's properties and lobby keys against the limits in the settings, and compares
 * single values. A refusal is thrown as a ProtocolException, so a normal return means the whole
 * input passed. Validate and ValidateKeys share one key rule and turn null into an empty result,
 * while ValidateLobbyListed takes properties and keys together, because its limit falls on strings
 * under listed keys.
 */
using System.Text.Json;
using Quorrel.Protocol;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Rooms;

/// <summary>Room custom properties: JSON strings or 32-bit integers under short keys, within the configured bounds.</summary>
public static class RoomProperties
{
    private const int MaxKeyLength = 32;

    /// <summary>The properties as given (null values dropped), or a refusal.</summary>
    public static Dictionary<string, JsonElement> Validate(Dictionary<string, JsonElement>? properties, ServerSettings settings)
    {
        var result = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (properties is null)
            return result;
        // Entries with a null value count here too, although they are dropped below.
        if (properties.Count > settings.MaxRoomProperties)
            throw new ProtocolException(ErrorCodes.TooLarge, $"A room holds at most {settings.MaxRoomProperties} properties.");
        foreach (var (key, value) in properties)
        {
            ValidateKey(key);
            switch (value.ValueKind)
            {
                // The key was checked first, so a null under a bad key is still refused.
                case JsonValueKind.Null:
                    continue;
                // A number that fails TryGetInt32, such as 1.5 or 2147483648, reaches the default
                // case and is refused as InvalidMessage.
                case JsonValueKind.Number when value.TryGetInt32(out _):
                    break;
                case JsonValueKind.String when value.GetString()!.Length <= settings.MaxPropertyValueLength:
                    break;
                case JsonValueKind.String:
                    throw new ProtocolException(ErrorCodes.TooLarge, $"Property \"{key}\" is longer than {settings.MaxPropertyValueLength} characters.");
                default:
                    throw new ProtocolException(ErrorCodes.InvalidMessage, $"Property \"{key}\" must be a string or a 32-bit integer.");
            }
            // Clone detaches the value from its JsonDocument, so it stays readable after that
            // document is disposed.
            result[key] = value.Clone();
        }
        return result;
    }

    public static List<string> ValidateKeys(List<string>? keys, ServerSettings settings)
    {
        if (keys is null)
            return [];
        // Counted before Distinct, so repeated keys use up the limit.
        if (keys.Count > settings.MaxRoomProperties)
            throw new ProtocolException(ErrorCodes.TooLarge, $"At most {settings.MaxRoomProperties} lobby keys.");
        foreach (var key in keys)
            ValidateKey(key);
        return keys.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>Lobby-listed values travel to every lobby client each time the list changes, so they stay short.</summary>
    public static void ValidateLobbyListed(Dictionary<string, JsonElement> properties, List<string> lobbyKeys, ServerSettings settings)
    {
        foreach (var key in lobbyKeys)
        {
            // A listed key with no property passes, and so does an integer.
            if (properties.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.String
                && value.GetString()!.Length > settings.MaxLobbyPropertyLength)
                throw new ProtocolException(ErrorCodes.TooLarge,
                    $"Lobby-listed property \"{key}\" is longer than {settings.MaxLobbyPropertyLength} characters.");
        }
    }

    /// <summary>
    /// Numbers compare as 64-bit integers only, so 1.5 is unequal even to itself, as are two nulls.
    /// </summary>
    public static bool AreEqual(JsonElement a, JsonElement b) => a.ValueKind == b.ValueKind && a.ValueKind switch
    {
        JsonValueKind.String => a.GetString() == b.GetString(),
        JsonValueKind.Number => a.TryGetInt64(out var x) && b.TryGetInt64(out var y) && x == y,
        _ => false,
    };

    private static void ValidateKey(string key)
    {
        if (key is null || key.Length is 0 or > MaxKeyLength || key.Any(char.IsControl))
            throw new ProtocolException(ErrorCodes.InvalidMessage, $"Property keys have 1 to {MaxKeyLength} printable characters.");
    }
}
