using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// The game's font, regular and bold, each rasterised at a few sizes; text is drawn from the smallest atlas at least
/// as large as it appears on the canvas, scaled down with mipmaps. An atlas is rasterised when first needed, so a
/// window that shows small text does not wait for the large ones. Without the font files it falls back to the
/// built-in font so the game still shows its texts.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] AtlasSizes = [36, 72, 144];
    private const string RegularFile = "Comfortaa-Regular.ttf";
    private const string BoldFile = "Comfortaa-Bold.ttf";

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly Font?[] regular = new Font?[AtlasSizes.Length];
    private readonly Font?[] bold = new Font?[AtlasSizes.Length];
    private readonly bool loaded;

    public FontSet(string fontFolder)
    {
        regularPath = Path.Combine(fontFolder, RegularFile);
        boldPath = Path.Combine(fontFolder, BoldFile);
        loaded = File.Exists(regularPath) && File.Exists(boldPath);
        if (!loaded) Console.Error.WriteLine($"warning: fonts not found in {fontFolder}; using the built-in font");
    }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> pixels on the canvas.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        if (!loaded) return Raylib.GetFontDefault();
        var size = Array.FindIndex(AtlasSizes, s => s >= pixelSize);
        if (size < 0) size = AtlasSizes.Length - 1;
        var fonts = isBold ? bold : regular;
        return fonts[size] ??= Load(isBold ? boldPath : regularPath, AtlasSizes[size]);
    }

    public static float Spacing(float fontSize) => fontSize * 0.02f;

    public static float Measure(Font font, string text, float fontSize) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, fontSize, Spacing(fontSize)).X;

    public void Dispose()
    {
        foreach (var font in regular.Concat(bold))
            if (font is { } atlas) Raylib.UnloadFont(atlas);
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
