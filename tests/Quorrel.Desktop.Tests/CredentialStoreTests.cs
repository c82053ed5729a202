/*
 * Checks that FileCredentialStore keeps secrets across instances, encrypted under a key in a
 * separate file, and recovers when either file is damaged. Reads after a save go through a new
 * store on the same two paths, so they prove what is on disk and not what an instance remembers. A
 * damaged store must read as empty and accept new secrets.
 */
using Quorrel.Desktop.Services;

namespace Quorrel.Desktop.Tests;

public sealed class CredentialStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-credentials-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The trailing underscore keeps the name from hiding System.IO.File, which the tests use. The
    /// profile folders do not exist at first, so the store has to create them.
    /// </summary>
    private string File_ => Path.Combine(folder, "profiles", "alice", "credentials.bin");
    private string Key => Path.Combine(folder, "credentials.key");

    [Fact]
    public void Secrets_survive_a_restart_encrypted_and_readable_by_the_user_only()
    {
        var store = new FileCredentialStore(File_, Key);
        store.Set("password", "correct horse battery");
        store.Set("social_access_token", "token-123");
        store.Delete("social_access_token");

        var reopened = new FileCredentialStore(File_, Key);
        Assert.Equal("correct horse battery", reopened.Get("password"));
        Assert.Null(reopened.Get("social_access_token"));
        Assert.DoesNotContain("correct horse", File.ReadAllText(File_));
        // File.GetUnixFileMode is not supported on Windows.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(File_));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Key));
        }
    }

    /// <summary>
    /// The last key text is valid base64 but too short: four characters hold at most three bytes,
    /// where the store uses 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AQID")]
    public void A_damaged_key_is_replaced_so_the_credentials_count_as_empty_and_later_saves_work(string keyText)
    {
        new FileCredentialStore(File_, Key).Set("password", "secret");
        File.WriteAllText(Key, keyText);

        var store = new FileCredentialStore(File_, Key);
        Assert.Null(store.Get("password"));
        store.Set("password", "new secret");
        Assert.Equal(32, Convert.FromBase64String(File.ReadAllText(Key)).Length);
        Assert.Equal("new secret", new FileCredentialStore(File_, Key).Get("password"));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("other key")]
    [InlineData("truncated")]
    public void A_file_that_cannot_be_read_back_counts_as_empty_and_is_written_anew(string damage)
    {
        new FileCredentialStore(File_, Key).Set("password", "secret");
        switch (damage)
        {
            case "damaged":
                var bytes = File.ReadAllBytes(File_);
                // Flipping the last byte keeps the length, so the damage shows only when the
                // content is decrypted.
                bytes[^1] ^= 0xFF;
                File.WriteAllBytes(File_, bytes);
                break;
            case "other key":
                // This key is well formed and of the right length, but it is not the one the file
                // was encrypted with.
                File.WriteAllText(Key, Convert.ToBase64String(new byte[32]));
                break;
            default:
                File.WriteAllBytes(File_, [1, 2, 3]);
                break;
        }

        var store = new FileCredentialStore(File_, Key);
        Assert.Null(store.Get("password"));
        store.Set("password", "new secret");
        Assert.Equal("new secret", new FileCredentialStore(File_, Key).Get("password"));
    }
}
