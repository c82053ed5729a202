using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Protocol;

namespace Quorrel.Client.Ads;

/// <summary>
/// Ad requests to the stand-in ad networks of a Quorrel server. A request that fills downloads the ad's picture
/// before it reports the ad; no fill, a server error, no answer within the load time-out or a picture that does
/// not load report a failure with the reason. Both answers arrive on the device's main loop.
/// </summary>
internal sealed class AdServiceClient(Uri server, Action<Action> post, Action<string, Action<Picture?>> downloadPicture, TimeSpan loadTimeout)
    : IDisposable
{
    private readonly HttpClient http = new() { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };

    public void Request(string network, bool rewarded, string slot, Action<AdCreative> onFilled, Action<string> onFailed)
    {
        var path = rewarded
            ? $"ads/v1/{Uri.EscapeDataString(network)}/rewarded?placement={Uri.EscapeDataString(slot)}"
            : $"ads/v1/{Uri.EscapeDataString(network)}/interstitial?unit={Uri.EscapeDataString(slot)}";
        _ = Task.Run(async () =>
        {
            var (ad, failure) = await FetchAsync(path);
            post(() =>
            {
                if (ad is null)
                {
                    onFailed(failure!);
                    return;
                }
                downloadPicture(new Uri(server, ad.PicturePath).AbsoluteUri, picture =>
                {
                    if (picture is null) onFailed("the ad's picture could not be loaded");
                    else onFilled(new AdCreative(ad.Network, ad.AdId, picture, new Uri(server, ad.ClickPath).AbsoluteUri,
                        (float)ad.CloseDelaySeconds, (float)ad.VideoSeconds));
                });
            });
        });
    }

    private async Task<(Protocol.Ads.AdCreativeResponse? Ad, string? Failure)> FetchAsync(string path)
    {
        using var timeout = new CancellationTokenSource(loadTimeout);
        try
        {
            using var response = await http.GetAsync(path, timeout.Token);
            if (response.StatusCode == HttpStatusCode.NoContent) return (null, "no fill");
            if (!response.IsSuccessStatusCode) return (null, $"the network answered {(int)response.StatusCode}");
            var ad = await response.Content.ReadFromJsonAsync(ProtocolJsonContext.Default.AdCreativeResponse, timeout.Token);
            return ad is null ? (null, "the network sent no ad") : (ad, null);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return (null, $"no answer within {loadTimeout.TotalSeconds:0.##} s");
        }
        catch (HttpRequestException e)
        {
            return (null, "the network cannot be reached: " + e.Message);
        }
        catch (JsonException e)
        {
            return (null, "the network's answer is not an ad: " + e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}
