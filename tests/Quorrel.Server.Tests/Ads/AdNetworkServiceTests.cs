/*
 * Starts a real server with ad-network settings and checks over HTTP that a network fills, stays
 * empty, fails or is refused accordingly. Settings are keyed by network name, and StartAsync turns
 * them into a server and a client that the calling test disposes. A filled answer carries paths to
 * its picture and click page, which the tests then fetch. PngSize also serves the house-ads tests.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Json;
using Quorrel.Protocol;
using Quorrel.Protocol.Ads;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Ads;

public sealed class AdNetworkServiceTests
{
    private static async Task<(TestServer Server, HttpClient Http)> StartAsync(Dictionary<string, string?> settings)
    {
        var server = await TestServer.StartAsync(settings);
        return (server, new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) });
    }

    /// <summary>Width and height from a PNG's header.</summary>
    internal static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, so the width starts at byte 16 and the height at byte 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// Rates of exactly 0 and 1 take chance out of the outcome. The last row would fill but still
    /// answers 503, so a failure wins over a fill.
    /// </summary>
    [Theory]
    [InlineData("1", "0", HttpStatusCode.OK)]
    [InlineData("0", "0", HttpStatusCode.NoContent)]
    [InlineData("1", "1", HttpStatusCode.ServiceUnavailable)]
    public async Task A_network_fills_leaves_unfilled_or_fails_as_its_settings_say(string fillRate, string failureRate, HttpStatusCode expected)
    {
        var (server, http) = await StartAsync(new()
        {
            ["Quorrel:Ads:Networks:alpha:FillRate"] = fillRate,
            ["Quorrel:Ads:Networks:alpha:FailureRate"] = failureRate,
            ["Quorrel:Ads:Networks:alpha:Delay"] = "00:00:00",
        });
        await using var _ = server;
        // Declared after the server, so it is disposed first and the client closes while the
        // server is still up.
        using var __ = http;

        using var response = await http.GetAsync("ads/v1/alpha/interstitial?unit=adunit-pub-1000000000000001/2000000001");
        Assert.Equal(expected, response.StatusCode);
        // The other outcomes carry no ad to read.
        if (expected != HttpStatusCode.OK) return;
        var ad = (await response.Content.ReadFromJsonAsync(ProtocolJsonContext.Default.AdCreativeResponse))!;
        Assert.Equal(("alpha", "interstitial", 0d), (ad.Network, ad.Format, ad.VideoSeconds));
        Assert.Equal((540, 960), PngSize(await http.GetByteArrayAsync(ad.PicturePath)));
        Assert.Contains("stand-in ad networks", await http.GetStringAsync(ad.ClickPath));
    }

    [Fact]
    public async Task A_rewarded_video_runs_as_long_as_its_network_says_and_unknown_networks_or_units_are_refused()
    {
        var (server, http) = await StartAsync(new()
        {
            ["Quorrel:Ads:Networks:video:VideoSeconds"] = "7",
            ["Quorrel:Ads:Networks:video:Delay"] = "00:00:00",
        });
        await using var _ = server;
        using var __ = http;

        var video = (await http.GetFromJsonAsync("ads/v1/video/rewarded?placement=rewardedVideo", ProtocolJsonContext.Default.AdCreativeResponse))!;
        // The configured 7 seconds come back in the answer, whereas an interstitial reports 0.
        Assert.Equal(("rewarded", 7d), (video.Format, video.VideoSeconds));
        Assert.Equal((540, 960), PngSize(await http.GetByteArrayAsync(video.PicturePath)));

        // An unknown network or creative is a 404, while a unit that is missing or contains angle
        // brackets is a 400.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("ads/v1/nosuch/interstitial?unit=u1")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("ads/v1/alpha/interstitial")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("ads/v1/alpha/interstitial?unit=%3Cscript%3E")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("ads/v1/alpha/creatives/interstitial-99.png")).StatusCode);
    }

    [Fact]
    public async Task Settings_out_of_range_stop_the_start_with_a_message()
    {
        // The rate 1.5 lies above the largest allowed share of 1. The start itself must throw, and
        // the message must name the network so that the faulty setting can be found.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            TestServer.StartAsync(new Dictionary<string, string?> { ["Quorrel:Ads:Networks:beta:FillRate"] = "1.5" }));
        Assert.Contains("beta", failure.Message);
    }
}
