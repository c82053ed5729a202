namespace Quorrel.Game.Platform;

/// <summary>
/// The device's secure credential storage for secrets such as the e-mail account's password, kept apart from
/// the plain preferences store.
/// </summary>
public interface ISecureCredentialStore
{
    /// <summary>The stored value, or null when the key holds none.</summary>
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
}
