namespace Quorrel.Engine;

/// <summary>Debug log lines of the current device; failures of outside services are reported here.</summary>
public static class Debug
{
    public static void Log(string message) => Write("", message);
    public static void LogWarning(string message) => Write("warning: ", message);
    public static void LogError(string message) => Write("error: ", message);

    /// <summary>Where lines written off any device go (a client's network thread, say); the desktop filters them as its own.</summary>
    public static Action<string> OffDevice { get; set; } = line => Console.Error.WriteLine(line);

    private static void Write(string prefix, string message)
    {
        if (Device.Current is { } device) device.Log.Write(prefix + message);
        else OffDevice(prefix + message);
    }
}
