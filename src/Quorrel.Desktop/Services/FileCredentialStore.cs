using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quorrel.Game.Platform;

namespace Quorrel.Desktop.Services;

/// <summary>
/// The desktop's secure credential storage: one file per profile, readable only by the user and encrypted
/// (AES-GCM) with a random key made once per installation and kept, also readable only by the user, beside the
/// profiles. A file that cannot be read back (damaged, or from another installation) counts as empty, so the
/// player is asked to log in again rather than the game failing.
/// </summary>
public sealed class FileCredentialStore : ISecureCredentialStore
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private readonly string file;
    private readonly string keyFile;
    private Dictionary<string, string>? entries;
    private byte[]? key;

    public FileCredentialStore(string file, string keyFile)
    {
        this.file = file;
        this.keyFile = keyFile;
    }

    public string? Get(string key) => Entries.GetValueOrDefault(key);

    public void Set(string key, string value)
    {
        Entries[key] = value;
        Save();
    }

    public void Delete(string key)
    {
        if (Entries.Remove(key)) Save();
    }

    private Dictionary<string, string> Entries => entries ??= Load();

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(file) || !File.Exists(keyFile)) return [];
        try
        {
            var sealedBytes = File.ReadAllBytes(file);
            var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize), plain);
            return JsonSerializer.Deserialize(plain, CredentialJsonContext.Default.DictionaryStringString) ?? [];
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or OverflowException or ArgumentException or FormatException)
        {
            Console.Error.WriteLine($"warning: the stored credentials could not be read ({e.Message}); logins will ask again.");
            return [];
        }
    }

    private void Save()
    {
        var plain = JsonSerializer.SerializeToUtf8Bytes(Entries, CredentialJsonContext.Default.DictionaryStringString);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, NonceSize));
        using (var aes = new AesGcm(Key(), TagSize))
            aes.Encrypt(sealedBytes.AsSpan(0, NonceSize), plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize));
        WritePrivately(file, sealedBytes);
    }

    // A key file that is not 32 bytes of base64 is replaced: what it sealed is lost either way (logins ask again),
    // and every later save must still work.
    private byte[] Key()
    {
        if (key is not null) return key;
        if (File.Exists(keyFile))
        {
            if (ReadKey() is { } stored) return key = stored;
            Console.Error.WriteLine($"warning: the credentials key {keyFile} was damaged and has been replaced; logins will ask again.");
        }
        key = RandomNumberGenerator.GetBytes(KeySize);
        WritePrivately(keyFile, Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
        return key;
    }

    private byte[]? ReadKey()
    {
        try
        {
            var stored = Convert.FromBase64String(File.ReadAllText(keyFile, Encoding.ASCII).Trim());
            return stored.Length == KeySize ? stored : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    // Through a temporary file and a rename, so a crash leaves the old file or the new one, never half of one.
    private static void WritePrivately(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temporary = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
