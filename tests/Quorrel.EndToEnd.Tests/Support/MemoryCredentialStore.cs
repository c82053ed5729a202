using Quorrel.Game.Platform;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>A credential store in memory; two devices sharing one are one installation launched twice.</summary>
public sealed class MemoryCredentialStore : ISecureCredentialStore
{
    private readonly Dictionary<string, string> values = [];

    public string? Get(string key) => values.GetValueOrDefault(key);
    public void Set(string key, string value) => values[key] = value;
    public void Delete(string key) => values.Remove(key);
}
