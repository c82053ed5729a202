using System.Text.Json.Serialization;

namespace Quorrel.Client;

[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
internal sealed partial class ClientJsonContext : JsonSerializerContext;
