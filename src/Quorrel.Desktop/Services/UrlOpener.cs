using System.Diagnostics;

namespace Quorrel.Desktop.Services;

/// <summary>
/// Opens web addresses in the user's browser. Only absolute http and https addresses are accepted, and the address
/// goes to the system's opener as one argument, never through a shell, so it cannot run anything else.
/// </summary>
public static class UrlOpener
{
    /// <summary>The address in its escaped, canonical form, or null when it is not a web address.</summary>
    public static string? Validate(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>Starts the browser; false (with the reason in <paramref name="error"/>) when the address or the opener failed.</summary>
    public static bool TryOpen(string? url, out string error)
    {
        error = "";
        if (Validate(url) is not { } address)
        {
            error = $"not a web address: '{url}'";
            return false;
        }
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var process = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            error = $"could not start {Opener}: {e.Message}";
            return false;
        }
    }

    private static string Opener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
