/*
 * Holds the fixed product list that AdNetworkService draws from, and turns a product and a network
 * name into the design PromoPicture paints.
 */
using Quorrel.Server.Ads.Pictures;

namespace Quorrel.Server.Ads;

/// <summary>The made-up products the stand-in ad networks advertise, and how their creatives look.</summary>
public static class Advertisers
{
    public sealed record Product(string Name, string Tagline, int TopHex, int BottomHex, int AccentHex);

    /// <summary>
    /// A product's index here is its number in creative and landing addresses, so reordering the
    /// list changes what addresses already handed out show.
    /// </summary>
    public static readonly IReadOnlyList<Product> All =
    [
        new("GEM SMASH", "MATCH THREE AND WIN BIG", 0x4FC3F7, 0x283593, 0xE91E63),
        new("FARM DAYS", "GROW YOUR OWN VALLEY", 0xAED581, 0x33691E, 0xFF8F00),
        new("SKY RACER", "THE FASTEST WINGS IN TOWN", 0xFFB74D, 0xBF360C, 0x1E88E5),
        new("WORD GARDEN", "ONE NEW WORD EVERY DAY", 0xCE93D8, 0x4A148C, 0x43A047),
        new("PIXEL CHEF", "COOK UP A STORM", 0xFF8A80, 0xB71C1C, 0xFDD835),
        new("TOWER TALES", "BUILD IT HIGHER", 0x80CBC4, 0x004D40, 0x8E24AA),
    ];

    /// <summary>
    /// The last argument depends on name length and format alone, so a creative gets the same
    /// number each time: GEM SMASH has 9 characters, giving 71271, or 71272 for video.
    /// </summary>
    public static PromoDesign Design(Product product, string networkName, bool video) => new(
        networkName.ToUpperInvariant(),
        product.Name,
        video ? "WATCH TO THE END FOR COINS" : product.Tagline,
        video ? "PLAY FREE" : "INSTALL NOW",
        Rgb.FromHex(product.TopHex), Rgb.FromHex(product.BottomHex), Rgb.FromHex(product.AccentHex),
        product.Name.Length * 7919 + (video ? 1 : 0));
}
