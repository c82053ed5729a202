namespace Quorrel.Game.Platform;

/// <summary>The body of a text download, or why there is none.</summary>
public sealed record WebText(string? Text, string? Error);

/// <summary>Plain HTTP downloads of texts by address, such as the house-ads server's record. Answers arrive on the main loop.</summary>
public interface IWebRequests
{
    void GetText(string url, Action<WebText> onFinished);
}
