using System.Text.Json.Serialization;

namespace Quorrel.Engine;

/// <summary>The stored form of the preferences: integers and texts by key.</summary>
public sealed class PreferencesSnapshot
{
    public Dictionary<string, int> Ints { get; set; } = [];
    public Dictionary<string, string> Strings { get; set; } = [];
}

[JsonSerializable(typeof(PreferencesSnapshot))]
[JsonSerializable(typeof(string))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class PreferencesJson : JsonSerializerContext;
