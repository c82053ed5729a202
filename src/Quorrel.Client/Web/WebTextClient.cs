/*
 * Fetches a web address as text on a background task and hands the caller a WebText holding either
 * the text or a reason for failure. GetText turns down an unusable address without a request;
 * otherwise it sends one and lets ReadLimitedAsync read the body. An overlong body is reported by
 * an exception that GetText turns into a failed result. Results go through post, never straight
 * from the task.
 */
using Quorrel.Game.Platform;

namespace Quorrel.Client.Web;

/// <summary>
/// Text downloads over HTTP on background tasks, each answered once on the device's main loop. Only absolute
/// http and https addresses are fetched, and a body is cut off at <see cref="MaxChars"/> characters.
/// </summary>
public sealed class WebTextClient(Action<Action> post, HttpClient? http = null) : IWebRequests, IDisposable
{
    public const int MaxChars = 64 * 1024;

    /// <summary>
    /// Dispose closes only a client created here; one passed in stays the caller's to dispose.
    /// </summary>
    private readonly bool ownsHttp = http is null;
    private readonly HttpClient http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };

    public void GetText(string url, Action<WebText> onFinished)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            post(() => onFinished(new WebText(null, $"not a web address: '{url}'")));
            return;
        }
        _ = Task.Run(async () =>
        {
            WebText result;
            try
            {
                // Returning once the headers are in leaves the body unbuffered, so
                // ReadLimitedAsync can stop early on a long one.
                using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead);
                if (!response.IsSuccessStatusCode)
                    result = new WebText(null, $"{address} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                else
                    result = new WebText(await ReadLimitedAsync(response.Content), null);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidDataException)
            {
                result = new WebText(null, $"{address} could not be read: {e.Message}");
            }
            post(() => onFinished(result));
        });
    }

    private static async Task<string> ReadLimitedAsync(HttpContent content)
    {
        using var reader = new StreamReader(await content.ReadAsStreamAsync());
        // The extra character tells a body of exactly 65536 characters, which passes, from a
        // longer one, which fails as a whole instead of being truncated.
        var buffer = new char[MaxChars + 1];
        var read = await reader.ReadBlockAsync(buffer);
        if (read > MaxChars) throw new InvalidDataException($"the text is longer than {MaxChars} characters");
        return new string(buffer, 0, read);
    }

    public void Dispose()
    {
        if (ownsHttp) http.Dispose();
    }
}
