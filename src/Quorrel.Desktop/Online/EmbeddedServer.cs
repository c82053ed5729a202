using Quorrel.Desktop.Options;
using Quorrel.Server.Hosting;

namespace Quorrel.Desktop.Online;

/// <summary>The server inside the desktop process: 127.0.0.1 on a free port, its data in the user's data folder.</summary>
public static class EmbeddedServer
{
    /// <summary>The user's data folder (XDG_DATA_HOME or ~/.local/share on Linux)/Quorrel/server.</summary>
    public static string DataFolder => Path.Combine(ProfilePaths.DataRoot, "server");

    public static Task<RunningServer> StartAsync(string dataFolder) =>
        QuorrelServer.StartAsync(new ServerOptions
        {
            DataDirectory = dataFolder,
            Urls = "http://127.0.0.1:0",
            // The window's console is for the game; the server speaks up only when something is wrong. Its key
            // ring lies unencrypted in the user's own data folder, which is what the warning about it would say.
            Settings = new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Logging:LogLevel:Microsoft.AspNetCore.DataProtection"] = "Error",
            },
        });
}
