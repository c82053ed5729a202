using System.Globalization;

namespace Quorrel.Game.Ads;

/// <summary>
/// The house-ads server's record: the advertised app's store identifier and the attempt numbers on which its
/// house ad replaces a network ad, read from between "API_DATA_BEGIN|" and "|API_DATA_END".
/// </summary>
public sealed record HouseAdData(string StoreAppId, IReadOnlyList<int> Attempts)
{
    public const string BeginMarker = "API_DATA_BEGIN|";
    public const string EndMarker = "|API_DATA_END";

    /// <summary>Reads a reply; without the markers, a second field or with an attempt that is not a whole number there is no record.</summary>
    public static bool TryParse(string reply, out HouseAdData? data, out string problem)
    {
        data = null;
        var begin = reply.IndexOf(BeginMarker, StringComparison.Ordinal);
        if (begin < 0)
        {
            problem = "the reply holds no house-ad record";
            return false;
        }
        var start = begin + BeginMarker.Length;
        var end = reply.IndexOf(EndMarker, start, StringComparison.Ordinal);
        if (end < 0)
        {
            problem = "the house-ad record has no end marker";
            return false;
        }
        var fields = reply[start..end].Split(';');
        if (fields.Length < 2 || fields[0].Length == 0)
        {
            problem = "the house-ad record lacks the app or the attempt numbers";
            return false;
        }
        var frames = fields[1].Split('-');
        var attempts = new List<int>(frames.Length);
        foreach (var frame in frames)
        {
            if (!int.TryParse(frame, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var attempt))
            {
                problem = $"the house-ad attempt \"{frame}\" is not a whole number";
                return false;
            }
            attempts.Add(attempt);
        }
        data = new HouseAdData(fields[0], attempts);
        problem = "";
        return true;
    }
}
