using Quorrel.Game.Platform;

namespace Quorrel.Server.Tests.Support;

/// <summary>A credential store kept in memory, for social-network clients in tests.</summary>
public sealed class MemoryCredentials : ISecureCredentialStore
{
    private readonly Dictionary<string, string> _values = [];
    public string? Get(string key) => _values.GetValueOrDefault(key);
    public void Set(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
}
