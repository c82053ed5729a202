using System.Text.Json.Serialization;

namespace Quorrel.Desktop.Services;

/// <summary>The stored credentials' JSON form, generated at build time.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CredentialJsonContext : JsonSerializerContext;
