using System.Text.Json.Serialization;

namespace Quorrel.Server.Storage;

[JsonSerializable(typeof(IReadOnlyList<string>))]
internal sealed partial class StoreJsonContext : JsonSerializerContext;
