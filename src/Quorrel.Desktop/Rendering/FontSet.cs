using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The game's font, regular and bold, each rasterised at a few sizes; text is drawn from the smallest atlas at least
/// as large as it appears on the canvas, scaled down with mipmaps. Without the font files it falls back to the
/// built-in font so the game still shows its texts.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [36, 72, 144];
    private const string RegularFile = "Comfortaa-Regular.ttf";
    private const string BoldFile = "Comfortaa-Bold.ttf";

    private readonly Font[] regular;
    private readonly Font[] bold;
    private readonly bool loaded;

    public FontSet(string fontFolder)
    {
        var regularPath = Path.Combine(fontFolder, RegularFile);
        var boldPath = Path.Combine(fontFolder, BoldFile);
        loaded = File.Exists(regularPath) && File.Exists(boldPath);
        if (!loaded)
        {
            Console.Error.WriteLine($"warning: fonts not found in {fontFolder}; using the built-in font");
            regular = bold = [Raylib.GetFontDefault()];
            return;
        }
        regular = [.. AtlasSizes.Select(size => Load(regularPath, size))];
        bold = [.. AtlasSizes.Select(size => Load(boldPath, size))];
    }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> pixels on the canvas.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        var fonts = isBold ? bold : regular;
        foreach (var font in fonts)
            if (font.BaseSize >= pixelSize) return font;
        return fonts[^1];
    }

    public static float Spacing(float fontSize) => fontSize * 0.02f;

    public static float Measure(Font font, string text, float fontSize) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, fontSize, Spacing(fontSize)).X;

    public void Dispose()
    {
        if (!loaded) return;
        foreach (var font in regular.Concat(bold)) Raylib.UnloadFont(font);
    }

    private static Font Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        // The atlas is premultiplied like every other texture, so glyph edges blend correctly.
        var image = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageAlphaPremultiply(ref image);
        Raylib.UnloadTexture(font.Texture);
        font.Texture = TextureCache.Smooth(Raylib.LoadTextureFromImage(image));
        Raylib.UnloadImage(image);
        return font;
    }

    // Printable ASCII, Latin-1 and the typographic marks the game's texts use.
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(32, 95),
        .. Enumerable.Range(160, 96),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
    ];
}
