namespace Quorrel.Desktop.Media.Capture;

/// <summary>Opens the machine's own capture device, or the stand-in when there is none or it cannot be opened, saying so in one log line.</summary>
internal static class CaptureChoice
{
    public static T Open<T>(string what, Func<T> openReal, Func<T> openStandIn, string standInName, Action<string> log)
    {
        string reason;
        try
        {
            return openReal();
        }
        catch (CaptureUnavailableException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the system library for it is missing";
        }
        log($"Voice/video: no {what} ({reason}); using {standInName}.");
        return openStandIn();
    }
}
