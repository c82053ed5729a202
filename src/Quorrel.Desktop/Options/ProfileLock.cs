namespace Quorrel.Desktop.Options;

/// <summary>
/// One window per profile: two windows on one profile would be the same guest at once, each writing the same
/// preferences and taking its own bets from one record. The first window holds an exclusive lock on a file in the
/// profile's folder for as long as it runs; the system releases it when the process ends, however it ends.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "window.lock";
    private readonly FileStream file;

    private ProfileLock(FileStream file) => this.file = file;

    /// <summary>The lock of <paramref name="profile"/>, or null with the reason when another window holds it or it cannot be made.</summary>
    public static ProfileLock? TryAcquire(string profile, out string problem) =>
        TryAcquire(profile, ProfilePaths.ProfileFolder(profile), out problem);

    /// <summary>As <see cref="TryAcquire(string, out string)"/>, with the profile kept in <paramref name="folder"/>.</summary>
    public static ProfileLock? TryAcquire(string profile, string folder, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
            return new ProfileLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite,
                FileShare.None, 1, FileOptions.None));
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            problem = $"the profile '{profile}' is already open in another Quorrel window (start this one with --profile NAME to play as another player)";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the profile folder {folder} cannot be used: {e.Message}";
        }
        return null;
    }

    public void Dispose() => file.Dispose();
}
