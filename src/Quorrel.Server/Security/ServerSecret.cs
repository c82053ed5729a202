using System.Security.Cryptography;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Security;

/// <summary>
/// The server's signing secret: from configuration ("Quorrel:SigningKey", base64, at least 32 bytes) when set,
/// else generated once and kept in "signing.key" in the data folder, readable by the owner only.
/// </summary>
public static class ServerSecret
{
    public const string FileName = "signing.key";

    public static byte[] Load(string? configuredBase64, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(configuredBase64))
        {
            var configured = Convert.FromBase64String(configuredBase64.Trim());
            if (configured.Length < 32)
                throw new InvalidOperationException("Quorrel:SigningKey must hold at least 32 bytes (base64).");
            return configured;
        }
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
            return Convert.FromBase64String(File.ReadAllText(path).Trim());

        var key = RandomNumberGenerator.GetBytes(32);
        PrivateFile.WriteAtomically(path, Convert.ToBase64String(key));
        return key;
    }
}
