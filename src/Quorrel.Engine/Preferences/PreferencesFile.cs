using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorrel.Engine;

/// <summary>
/// The preferences' file. A save writes a temporary file, forces it to disk and renames it over the old one, so a
/// crash at any moment leaves either the old or the new content, never a mix. The file is readable by its user only.
/// Keys named in <paramref name="keptApart"/> (preference key to file name) are also written, each to a small file
/// of its own beside it, and come back from there (or from what can still be read of the damaged file) when the
/// preferences are lost or damaged: the guest identity that logs the player's account in is one of them.
/// </summary>
public sealed class PreferencesFile(string path, IReadOnlyDictionary<string, string>? keptApart = null)
{
    private readonly IReadOnlyDictionary<string, string> keptApart = keptApart ?? new Dictionary<string, string>();

    public string Path { get; } = path;

    /// <summary>Wraps the stream a save writes through; tests use it to simulate a crash in the middle of a write.</summary>
    public Func<Stream, Stream>? WriteInterceptor { get; set; }

    /// <summary>Set by <see cref="Load"/> when the file was damaged and had to be put aside.</summary>
    public PreferencesRepair? Repair { get; private set; }

    public PreferencesSnapshot Load()
    {
        var (snapshot, damagedText) = Read();
        if (damagedText is not null)
        {
            var keptAs = PutAside();
            var restored = new List<string>();
            var lost = new List<string>();
            foreach (var key in keptApart.Keys)
            {
                if ((snapshot.Strings.GetValueOrDefault(key) ?? ReadKeptApart(key) ?? Salvage(damagedText, key)) is { } value)
                {
                    snapshot.Strings[key] = value;
                    restored.Add(key);
                }
                else
                    lost.Add(key);
            }
            Repair = new PreferencesRepair(keptAs, restored, lost);
            // Written at once, so what was saved survives even if the player changes nothing this time.
            Save(snapshot);
            Debug.LogError($"Preferences file could not be read; kept as {keptAs} and started anew (restored: {string.Join(", ", restored)}; lost: {string.Join(", ", lost)}).");
            return snapshot;
        }
        // A key's own file stands in when the preferences file was deleted; a value only the preferences hold (from
        // before keys were kept apart) is written to its own file now.
        foreach (var key in keptApart.Keys)
        {
            if (!snapshot.Strings.ContainsKey(key) && ReadKeptApart(key) is { } value)
                snapshot.Strings[key] = value;
        }
        SaveKeptApart(snapshot);
        return snapshot;
    }

    public void Save(PreferencesSnapshot snapshot)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var temp = Path + ".tmp";
        using (var file = PrivateFile.Create(temp))
        {
            var stream = WriteInterceptor?.Invoke(file) ?? file;
            JsonSerializer.Serialize(stream, snapshot, PreferencesJson.Default.PreferencesSnapshot);
            stream.Flush();
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        SaveKeptApart(snapshot);
    }

    /// <summary>
    /// The stored preferences; when the file cannot be taken as it is, also its raw text, with what could be read
    /// of it (a table that is null, or a text that is null, is dropped; the rest is kept).
    /// </summary>
    private (PreferencesSnapshot Snapshot, string? DamagedText) Read()
    {
        if (Directory.Exists(Path)) return (new PreferencesSnapshot(), "");
        if (!File.Exists(Path)) return (new PreferencesSnapshot(), null);
        var text = File.ReadAllText(Path);
        PreferencesSnapshot? stored;
        try
        {
            stored = JsonSerializer.Deserialize(text, PreferencesJson.Default.PreferencesSnapshot);
        }
        catch (JsonException)
        {
            return (new PreferencesSnapshot(), text);
        }
        // A file of "null" is as damaged as a truncated one.
        if (stored is null) return (new PreferencesSnapshot(), text);
        var snapshot = new PreferencesSnapshot
        {
            Ints = stored.Ints ?? [],
            Strings = (stored.Strings ?? []).Where(e => e.Value is not null).ToDictionary(),
        };
        var whole = stored.Ints is not null && stored.Strings is not null && snapshot.Strings.Count == stored.Strings.Count;
        return (snapshot, whole ? null : text);
    }

    // Kept for inspection instead of overwritten: the first free of preferences.json.unreadable, .unreadable-2, ...
    private string PutAside()
    {
        var kept = Path + ".unreadable";
        for (var n = 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = $"{Path}.unreadable-{n}";
        if (Directory.Exists(Path)) Directory.Move(Path, kept);
        else File.Move(Path, kept);
        return kept;
    }

    private string KeptApartPath(string key) => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!, keptApart[key]);

    private string? ReadKeptApart(string key)
    {
        var file = KeptApartPath(key);
        if (!File.Exists(file)) return null;
        var value = File.ReadAllText(file).Trim();
        return value.Length > 0 ? value : null;
    }

    private void SaveKeptApart(PreferencesSnapshot snapshot)
    {
        foreach (var key in keptApart.Keys)
        {
            var file = KeptApartPath(key);
            if (!snapshot.Strings.TryGetValue(key, out var value))
            {
                // Deleted on purpose (the player switched user): it must not come back.
                if (File.Exists(file)) File.Delete(file);
                continue;
            }
            if (ReadKeptApart(key) == value) continue;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            var temp = file + ".tmp";
            using (var stream = PrivateFile.Create(temp))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(value));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
    }

    /// <summary>The key's text value from what can still be read of a damaged file, or null.</summary>
    private static string? Salvage(string text, string key)
    {
        var match = Regex.Match(text, "\"" + Regex.Escape(key) + "\"\\s*:\\s*(\"(?:[^\"\\\\]|\\\\.)*\")");
        if (!match.Success) return null;
        try
        {
            return JsonSerializer.Deserialize(match.Groups[1].Value, PreferencesJson.Default.String) is { Length: > 0 } value ? value : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
