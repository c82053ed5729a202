using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using Quorrel.Protocol;
using Quorrel.Server.Ads.Pictures;
using Quorrel.Server.Http;

namespace Quorrel.Server.Ads;

/// <summary>
/// The house-ads server the game asks once per run: GET {base}/default.php?os=android&amp;calling_app=ID answers
/// "API_DATA_BEGIN|storeAppId;attempts|API_DATA_END" and a line end, and GET {base}Android_PNG/{Landscape|Portrait}/ID.png
/// the app's picture. The game forms its data address with a double slash before "default.php", so every path
/// under the base is read with its leading slashes dropped.
/// </summary>
public sealed class HouseAdsService(HouseAdsSettings settings, ILogger logger)
{
    public const string BasePath = "/house-ads/ServerKestiva";
    public const string BeginMarker = "API_DATA_BEGIN|";
    public const string EndMarker = "|API_DATA_END";
    /// <summary>The answer when there is nothing to advertise: no begin marker, so no house ad.</summary>
    public const string NoAd = "NO_HOUSE_AD\n";

    private readonly ConcurrentDictionary<(string App, string Orientation), byte[]> pictures = new();
    private long requests;

    public void Map(IEndpointRouteBuilder routes) => routes.MapGet(BasePath + "/{**path}", Answer);

    private IResult Answer(string? path, string? os, string? calling_app)
    {
        var parts = (path ?? "").TrimStart('/').Split('/');
        if (parts is ["default.php"])
            return TypedResults.Text(Data(os, calling_app), "text/plain; charset=utf-8");
        if (parts is ["Android_PNG", "Landscape" or "Portrait", var file] && file.EndsWith(".png", StringComparison.Ordinal))
            return Picture(parts[1], file[..^".png".Length]);
        return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "The house-ads server has nothing at this address.");
    }

    private string Data(string? os, string? callingApp)
    {
        // Pictures exist for Android only; another platform, like an app with nothing else to advertise, gets no ad.
        var others = settings.Apps.Where(a => a.StoreAppId != callingApp).ToList();
        if (os != "android" || others.Count == 0) return NoAd;
        var app = others[(int)((Interlocked.Increment(ref requests) - 1) % others.Count)];
        logger.LogDebug("House ad for {Caller}: {App} on attempts {Attempts}", callingApp, app.StoreAppId, settings.Attempts);
        return BeginMarker + app.StoreAppId + ";" + settings.Attempts + EndMarker + "\n";
    }

    private IResult Picture(string orientation, string storeAppId)
    {
        // Only the configured apps have pictures, so no name from the request ever reaches the file system.
        if (settings.Apps.FirstOrDefault(a => a.StoreAppId == storeAppId) is not { } app)
            return ApiProblem.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "No house app has this identifier.");
        if (settings.PictureFolder is { } folder && Path.Combine(folder, orientation, app.StoreAppId + ".png") is var file && File.Exists(file))
            return TypedResults.File(File.ReadAllBytes(file), "image/png");
        var png = pictures.GetOrAdd((app.StoreAppId, orientation), key => Paint(app, key.Orientation == "Portrait"));
        return TypedResults.File(png, "image/png");
    }

    private static byte[] Paint(HouseApp app, bool portrait)
    {
        var colour = Rgb.FromHex(int.Parse(app.Colour, NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        var design = new PromoDesign("FROM THE MAKERS OF QUORREL", app.Name, app.Tagline, "GET IT FREE",
            colour.Lighten(0.35f), colour.Darken(0.45f), colour, app.StoreAppId.Length * 131);
        return portrait
            ? PromoPicture.Png(design, AdNetworkService.PictureWidth, AdNetworkService.PictureHeight)
            : PromoPicture.Png(design, AdNetworkService.PictureHeight, AdNetworkService.PictureWidth);
    }
}
