/*
 * Checks that preferences survive being saved and reloaded, even after a write that fails halfway
 * or after the file on disk is damaged. Each test saves through one Preferences object and then
 * opens another on the same path, so that what it reads comes from disk and not from memory.
 * SavedThenDamaged prepares the profiles for the repair tests, in which one key also has a file of
 * its own beside the main one. CrashingStream is put into the write path to break it at a chosen
 * byte.
 */
namespace Quorrel.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// temporary folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-prefs-").FullName;
    /// <summary>
    /// The subfolder called name is not created here, so saving has to create it before the file
    /// can be written.
    /// </summary>
    private string PathOf(string name) => System.IO.Path.Combine(folder, name, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_as_the_callers_default()
    {
        var path = PathOf("p1");
        var prefs = new Preferences(new PreferencesFile(path));
        prefs.SetInt("EnableSounds", 1);
        prefs.SetString("LoggedType", "Guest");
        // Set and deleted again before the save, so the key must leave no trace in the file.
        prefs.SetInt("Temp", 3);
        prefs.DeleteKey("Temp");
        prefs.Save();

        var reloaded = new Preferences(new PreferencesFile(path));
        Assert.Equal(1, reloaded.GetInt("EnableSounds"));
        Assert.Equal("Guest", reloaded.GetString("LoggedType"));
        Assert.False(reloaded.HasKey("Temp"));
        Assert.Equal(7, reloaded.GetInt("GamesPlayed", 7));
        Assert.Equal("none", reloaded.GetString("email_account", "none"));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.False(new Preferences(new PreferencesFile(path)).HasKey("LoggedType"));
        // The file holds the guest identity, which logs its account in.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The three cases fail before the first byte, early on, and further into the content. The
    /// 500-character value set below makes the new content longer than 60 bytes, so the write is
    /// cut short in each case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(60)]
    public void A_crash_in_the_middle_of_a_write_leaves_the_old_content_whole(int bytesBeforeCrash)
    {
        var path = PathOf("crash" + bytesBeforeCrash);
        var file = new PreferencesFile(path);
        var prefs = new Preferences(file);
        prefs.SetString("LoggedType", "Guest");
        prefs.SetInt("Coins", 5000);
        prefs.Save();

        // Only the second save goes through the failing stream; the first has already put a
        // complete file in place to fall back on.
        file.WriteInterceptor = inner => new CrashingStream(inner, bytesBeforeCrash);
        prefs.SetString("LoggedType", "EmailAccount");
        prefs.SetString("email_account", new string('x', 500));
        Assert.Throws<IOException>(prefs.Save);

        var afterCrash = new Preferences(new PreferencesFile(path));
        Assert.Equal("Guest", afterCrash.GetString("LoggedType"));
        Assert.Equal(5000, afterCrash.GetInt("Coins"));
        Assert.False(afterCrash.HasKey("email_account"));

        // The failed save must not discard the pending changes: prefs still holds them in memory,
        // so saving again without setting anything writes the new values.
        file.WriteInterceptor = null;
        prefs.Save();
        var afterRetry = new Preferences(new PreferencesFile(path));
        Assert.Equal("EmailAccount", afterRetry.GetString("LoggedType"));
    }

    [Fact]
    public void A_device_writes_changes_at_the_end_of_the_frame()
    {
        var path = PathOf("device");
        var device = new Device(new DeviceOptions { Preferences = new Preferences(new PreferencesFile(path)) });
        device.Preferences.SetInt("CookiesDialog", 1);
        // Setting a value touches only memory. The file appears once Step has run a frame, with no
        // call to Save.
        Assert.False(File.Exists(path));
        device.Step(1 / 60f);
        Assert.Equal(1, new Preferences(new PreferencesFile(path)).GetInt("CookiesDialog"));
    }

    /// <summary>
    /// Maps a preference key to the name of the file that holds its value a second time, in the
    /// same folder as preferences.json.
    /// </summary>
    private static readonly Dictionary<string, string> KeptApart = new() { ["unique_identifier"] = "guest-identity" };
    private const string Identity = "4b0f1c2e-0000-4000-8000-00000000abcd";

    /// <summary>A profile saved with a guest identity and a setting, whose preferences file is then replaced.</summary>
    private string SavedThenDamaged(string name, Action<string> damage, bool keepIdentityFile = true)
    {
        var path = PathOf(name);
        var prefs = new Preferences(new PreferencesFile(path, KeptApart));
        prefs.SetString("unique_identifier", Identity);
        prefs.SetInt("EnableSounds", 1);
        prefs.Save();
        // With the separate file gone, the damaged main file is the only place left from which the
        // identity could come back.
        if (!keepIdentityFile) File.Delete(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, "guest-identity"));
        damage(path);
        return path;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("null")]
    [InlineData("ints null")]
    [InlineData("a folder")]
    public void Every_damaged_file_starts_cleanly_keeps_the_guest_identity_and_says_what_it_repaired(string damage)
    {
        var path = SavedThenDamaged(damage.Replace(' ', '-'), p =>
        {
            switch (damage)
            {
                // Keeping the first 20 characters cuts the JSON off in the middle, whereas the
                // next two cases are valid JSON of the wrong shape.
                case "truncated": File.WriteAllText(p, File.ReadAllText(p)[..20]); break;
                case "null": File.WriteAllText(p, "null"); break;
                case "ints null": File.WriteAllText(p, """{"Ints":null}"""); break;
                default:
                    // A folder in place of the file makes opening it fail, rather than parsing it.
                    // The file has to go first because both use the same path.
                    File.Delete(p);
                    Directory.CreateDirectory(p);
                    break;
            }
        });

        var prefs = new Preferences(new PreferencesFile(path, KeptApart));

        Assert.Equal(Identity, prefs.GetString("unique_identifier"));
        // The ordinary setting has no second copy, so it falls back to 0, while the identity comes
        // from its own file.
        Assert.Equal(0, prefs.GetInt("EnableSounds"));
        Assert.Equal(path + ".unreadable", prefs.Repair!.KeptAs);
        Assert.Equal(["unique_identifier"], prefs.Repair.Restored);
        Assert.Empty(prefs.Repair.Lost);
        // The damaged item is moved aside as it was, so in the folder case the thing kept is a
        // folder.
        Assert.True(File.Exists(path + ".unreadable") || Directory.Exists(path + ".unreadable"));
        prefs.SetInt("EnableMusic", 1);
        prefs.Save();
        var reloaded = new Preferences(new PreferencesFile(path, KeptApart));
        // Saving after a repair leaves a readable file, so the next start has nothing to report.
        Assert.Null(reloaded.Repair);
        Assert.Equal((Identity, 1), (reloaded.GetString("unique_identifier"), reloaded.GetInt("EnableMusic")));
    }

    [Fact]
    public void Without_its_own_file_the_identity_is_salvaged_from_what_can_be_read_of_a_damaged_file_or_reported_lost()
    {
        // Removing the closing braces makes the JSON invalid but leaves the identity's key and
        // value readable in the text.
        var salvaged = SavedThenDamaged("salvage", p => File.WriteAllText(p, File.ReadAllText(p).Replace("}", "")), keepIdentityFile: false);
        var prefs = new Preferences(new PreferencesFile(salvaged, KeptApart));
        Assert.Equal(Identity, prefs.GetString("unique_identifier"));
        Assert.Equal(["unique_identifier"], prefs.Repair!.Restored);

        // This text breaks off inside the integers and never mentions the identity, so there is
        // nothing to salvage and the key is reported as lost.
        var lost = SavedThenDamaged("lost", p => File.WriteAllText(p, """{"Ints":{"EnableSo"""), keepIdentityFile: false);
        var fresh = new Preferences(new PreferencesFile(lost, KeptApart));
        Assert.False(fresh.HasKey("unique_identifier"));
        Assert.Equal(["unique_identifier"], fresh.Repair!.Lost);
    }

    [Fact]
    public void A_deleted_preferences_file_gets_the_identity_back_from_its_own_file_and_deleting_the_key_deletes_that_too()
    {
        var path = SavedThenDamaged("deleted", File.Delete);
        var prefs = new Preferences(new PreferencesFile(path, KeptApart));
        // A missing file counts as a fresh start and not as damage, so no repair is reported even
        // though the identity is restored.
        Assert.Null(prefs.Repair);
        Assert.Equal(Identity, prefs.GetString("unique_identifier"));

        // Switching user deletes every preference: the identity must not come back.
        prefs.DeleteAll();
        prefs.Save();
        Assert.False(new Preferences(new PreferencesFile(path, KeptApart)).HasKey("unique_identifier"));
    }

    /// <summary>Lets a number of bytes through, then fails as a dying process or full disk would.</summary>
    private sealed class CrashingStream(Stream inner, int bytesAllowed) : Stream
    {
        private int written;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With 10 bytes allowed, a first write of 64 passes 10 on and throws. After that
            // nothing remains, so any further non-empty write throws at once.
            var allowed = Math.Min(count, bytesAllowed - written);
            if (allowed > 0) inner.Write(buffer, offset, allowed);
            written += allowed;
            if (allowed < count) throw new IOException("simulated crash");
        }

        /// <summary>
        /// Sends span writes through the array overload, so both kinds count against the same
        /// limit.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
