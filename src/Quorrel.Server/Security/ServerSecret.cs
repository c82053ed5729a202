using System.Security.Cryptography;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Security;

/// <summary>
/// The server's signing secret: from configuration ("Quorrel:SigningKey", base64) when set, else generated once
/// and kept in "signing.key" in the data folder, readable by the owner only. A secret that is short or all zeros
/// would let anyone sign tokens, so it stops the start instead of being used.
/// </summary>
public static class ServerSecret
{
    public const string FileName = "signing.key";
    public const int MinimumBytes = 32;

    public static byte[] Load(string? configuredBase64, string dataDirectory)
    {
        if (!string.IsNullOrWhiteSpace(configuredBase64))
            return Checked(configuredBase64, "The setting Quorrel:SigningKey", "set it to at least 32 random bytes in base64");
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
            return Checked(File.ReadAllText(path), $"The signing key {path}",
                "delete it to have a new one made (every token signed with the old one is then refused)");

        var key = RandomNumberGenerator.GetBytes(MinimumBytes);
        PrivateFile.WriteAtomically(path, Convert.ToBase64String(key));
        return key;
    }

    private static byte[] Checked(string base64, string what, string remedy)
    {
        byte[] key;
        try
        {
            key = Convert.FromBase64String(base64.Trim());
        }
        catch (FormatException)
        {
            throw new ServerStartException($"{what} is not base64; {remedy}.");
        }
        if (key.Length < MinimumBytes)
            throw new ServerStartException($"{what} holds {key.Length} bytes, fewer than the {MinimumBytes} a signing key needs; {remedy}.");
        if (!key.AsSpan().ContainsAnyExcept((byte)0))
            throw new ServerStartException($"{what} is all zeros; {remedy}.");
        return key;
    }
}
