namespace Quorrel.Engine;

/// <summary>
/// The persistent key/value store of one profile: integers and texts. A missing key reads as the caller's default.
/// Changes are written at the end of the frame in which they happen (or at once by <see cref="Save"/>).
/// </summary>
public sealed class Preferences
{
    private readonly PreferencesFile? file;
    private readonly PreferencesSnapshot data;

    /// <summary>A store kept only in memory.</summary>
    public Preferences() => data = new PreferencesSnapshot();

    public Preferences(PreferencesFile file)
    {
        this.file = file;
        data = file.Load();
    }

    public bool IsDirty { get; private set; }

    /// <summary>What loading repaired, when the stored preferences were damaged; null when they were whole.</summary>
    public PreferencesRepair? Repair => file?.Repair;

    public int GetInt(string key, int defaultValue = 0) => data.Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => data.Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => data.Ints.ContainsKey(key) || data.Strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        data.Strings.Remove(key);
        data.Ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        data.Ints.Remove(key);
        data.Strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        IsDirty |= data.Ints.Remove(key) | data.Strings.Remove(key);
    }

    public void DeleteAll()
    {
        data.Ints.Clear();
        data.Strings.Clear();
        IsDirty = true;
    }

    /// <summary>Writes pending changes to the file now.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        file?.Save(data);
        IsDirty = false;
    }
}
