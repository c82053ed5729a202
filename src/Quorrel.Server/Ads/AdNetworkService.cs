/*
 * Imitates ad networks so that a client can meet slow answers, errors, missing fill and
 * real-looking ads. Map registers the routes, and RequestAsync picks a random product and answers
 * with relative addresses that lead back to Picture and Landing. Those addresses carry the format
 * and the product's index in Advertisers.All, so nothing about a served ad has to be remembered.
 * Requests share two things, the picture cache and the running ad number, and both allow
 * concurrent use.
 */
using System.Collections.Concurrent;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Protocol.Ads;
using Quorrel.Server.Ads.Pictures;
using Quorrel.Server.Http;

namespace Quorrel.Server.Ads;

/// <summary>
/// The stand-in ad networks: each answers an ad request after its delay with a server error, no fill or an ad,
/// in the shares its settings give, and serves the ad's picture and the advertiser's landing page.
/// </summary>
public sealed class AdNetworkService(IReadOnlyDictionary<string, AdNetworkSettings> networks, TimeProvider clock, ILogger logger)
{
    /// <summary>
    /// HouseAdsService uses this pair as well, swapped for its landscape pictures, so a change here
    /// resizes those too.
    /// </summary>
    public const int PictureWidth = 540;
    public const int PictureHeight = 960;
    /// <summary>
    /// These two words are also part of the creative's address and are what Picture accepts there.
    /// </summary>
    private const string Interstitial = "interstitial";
    private const string Rewarded = "rewarded";

    /// <summary>
    /// PNGs are drawn on first request and kept for the life of the service. Picture checks
    /// network, format and product before adding, so the count cannot exceed networks times two
    /// formats times products.
    /// </summary>
    private readonly ConcurrentDictionary<(string Network, string Format, int Product), byte[]> pictures = new();
    private long served;

    public void Map(IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup("/ads/v1/{network}");
        group.MapGet("/interstitial", (string network, string? unit, CancellationToken cancel) => RequestAsync(network, unit, Interstitial, cancel));
        group.MapGet("/rewarded", (string network, string? placement, CancellationToken cancel) => RequestAsync(network, placement, Rewarded, cancel));
        group.MapGet("/creatives/{format}-{product:int}.png", Picture);
        group.MapGet("/landing/{product:int}", Landing);
    }

    private async Task<Results<Ok<AdCreativeResponse>, NoContent, ProblemHttpResult>> RequestAsync(
        string network, string? slot, string format, CancellationToken cancel)
    {
        if (!networks.TryGetValue(network, out var settings))
            return NoSuchNetwork();
        if (!AdsApi.IsUnit(slot))
            return ApiProblem.BadRequest(ErrorCodes.InvalidRequest, "An ad request names its ad unit or placement (1 to 100 letters, digits, '.', '_', '-', ':' or '/').");
        // The wait comes before the outcome is drawn, so errors and empty answers take as long as
        // ads. It ends early when the request is cancelled.
        await Task.Delay(settings.Delay, clock, cancel);
        // NextDouble is at least 0 and below 1, so a rate of 0 never fails and a rate of 1 always
        // does.
        if (Random.Shared.NextDouble() < settings.FailureRate)
        {
            logger.LogDebug("Ad network {Network} failed a request for {Slot}", network, slot);
            return ApiProblem.Of(StatusCodes.Status503ServiceUnavailable, ErrorCodes.InternalError, "The ad network could not answer.");
        }
        // A second draw, made for requests that did not fail, so the fill rate applies to what is
        // left. With a failure rate of 0.05 and a fill rate of 0.8, about 5% fail, 76% get an ad
        // (0.95 x 0.8) and 19% get 204.
        if (Random.Shared.NextDouble() >= settings.FillRate)
            return TypedResults.NoContent();
        var product = Random.Shared.Next(Advertisers.All.Count);
        var name = network.ToLowerInvariant();
        // One counter serves all networks, so ids may run alpha-1, beta-2, alpha-3.
        var id = $"{name}-{Interlocked.Increment(ref served)}";
        // Product 2 as a rewarded ad of alpha gives "ads/v1/alpha/creatives/rewarded-2.png". An
        // interstitial reports a video length of 0.
        return TypedResults.Ok(new AdCreativeResponse(id, name, format,
            $"ads/v1/{name}/creatives/{format}-{product}.png", $"ads/v1/{name}/landing/{product}",
            settings.CloseDelaySeconds, format == Rewarded ? settings.VideoSeconds : 0));
    }

    private Results<FileContentHttpResult, ProblemHttpResult> Picture(string network, string format, int product)
    {
        if (!networks.TryGetValue(network, out var settings))
            return NoSuchNetwork();
        if (format is not (Interstitial or Rewarded) || product < 0 || product >= Advertisers.All.Count)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No such creative.");
        // Tuple keys compare strings by case, so the name is lower-cased to keep "Alpha" and
        // "alpha" from storing two copies. Simultaneous first requests may both draw the picture,
        // but one result is kept.
        var png = pictures.GetOrAdd((network.ToLowerInvariant(), format, product), key =>
            PromoPicture.Png(Advertisers.Design(Advertisers.All[key.Product], settings.DisplayName, key.Format == Rewarded), PictureWidth, PictureHeight));
        return TypedResults.File(png, "image/png");
    }

    private Results<ContentHttpResult, ProblemHttpResult> Landing(string network, int product)
    {
        if (!networks.TryGetValue(network, out var settings) || product < 0 || product >= Advertisers.All.Count)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No such advertiser.");
        var html = HtmlEncoder.Default;
        var advertiser = Advertisers.All[product];
        return TypedResults.Content(
            $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{html.Encode(advertiser.Name)}</title></head><body>" +
            $"<h1>{html.Encode(advertiser.Name)}</h1><p>{html.Encode(advertiser.Tagline)}</p>" +
            $"<p>This page stands in for the advertiser's own. The ad came from {html.Encode(settings.DisplayName)}, one of the stand-in ad networks of the Quorrel server.</p>" +
            "</body></html>", "text/html; charset=utf-8");
    }

    private static ProblemHttpResult NoSuchNetwork() =>
        ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No ad network has this name.");
}
