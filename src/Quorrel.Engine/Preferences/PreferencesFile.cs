using System.Text.Json;

namespace Quorrel.Engine;

/// <summary>
/// The preferences' file. A save writes a temporary file, forces it to disk and renames it over the old one, so a
/// crash at any moment leaves either the old or the new content, never a mix. The file is readable by its user only.
/// </summary>
public sealed class PreferencesFile(string path)
{
    public string Path { get; } = path;

    /// <summary>Wraps the stream a save writes through; tests use it to simulate a crash in the middle of a write.</summary>
    public Func<Stream, Stream>? WriteInterceptor { get; set; }

    public PreferencesSnapshot Load()
    {
        if (!File.Exists(Path)) return new PreferencesSnapshot();
        try
        {
            using var stream = File.OpenRead(Path);
            return JsonSerializer.Deserialize(stream, PreferencesJson.Default.PreferencesSnapshot) ?? new PreferencesSnapshot();
        }
        catch (JsonException e)
        {
            // Keep the unreadable file for inspection instead of silently overwriting it.
            var kept = Path + ".unreadable";
            File.Copy(Path, kept, overwrite: true);
            Debug.LogError($"Preferences file could not be read ({e.Message}); kept as {kept} and started empty.");
            return new PreferencesSnapshot();
        }
    }

    public void Save(PreferencesSnapshot snapshot)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var temp = Path + ".tmp";
        // The device's guest identity is kept here and logs its account in: only the user may read the file.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
        {
            var stream = WriteInterceptor?.Invoke(file) ?? file;
            JsonSerializer.Serialize(stream, snapshot, PreferencesJson.Default.PreferencesSnapshot);
            stream.Flush();
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }
}
