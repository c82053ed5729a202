namespace Quorrel.Desktop.Options;

/// <summary>Where a profile keeps its files: the user's data folder (XDG_DATA_HOME or ~/.local/share on Linux)/Quorrel/profiles/NAME.</summary>
public static class ProfilePaths
{
    public static string DataRoot
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            if (string.IsNullOrEmpty(root))
                throw new InvalidOperationException("The user's data folder is unknown (is HOME set?).");
            return Path.Combine(root, "Quorrel");
        }
    }

    public static string ProfileFolder(string profile) => Path.Combine(DataRoot, "profiles", profile);

    public static string PreferencesFile(string profile) => Path.Combine(ProfileFolder(profile), "preferences.json");

    /// <summary>Beside the preferences, the file that also keeps the profile's guest identity.</summary>
    public const string GuestIdentityFileName = "guest-identity";

    /// <summary>The profile's encrypted credentials, and the installation's key they are encrypted with.</summary>
    public static string CredentialsFile(string profile) => Path.Combine(ProfileFolder(profile), "credentials.bin");

    public static string CredentialKeyFile => Path.Combine(DataRoot, "credentials.key");
}
