namespace Quorrel.Engine;

/// <summary>Debug log lines of the current device; failures of outside services are reported here.</summary>
public static class Debug
{
    public static void Log(string message) => Write("", message);
    public static void LogWarning(string message) => Write("warning: ", message);
    public static void LogError(string message) => Write("error: ", message);

    private static void Write(string prefix, string message)
    {
        if (Device.Current is { } device) device.Log.Write(prefix + message);
        else Console.Error.WriteLine(prefix + message);
    }
}
