using System.Diagnostics;
using Quorrel.Desktop.Logging;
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

    private readonly FontFile regularFile;
    private readonly FontFile boldFile;
    private readonly Font?[] regular = new Font?[AtlasSizes.Length];
    private readonly Font?[] bold = new Font?[AtlasSizes.Length];
    private readonly bool loaded;

    public FontSet(string fontFolder)
    {
        regularFile = new FontFile(Path.Combine(fontFolder, RegularFile));
        boldFile = new FontFile(Path.Combine(fontFolder, BoldFile));
        loaded = File.Exists(regularFile.Path) && File.Exists(boldFile.Path);
        if (!loaded) Console.Error.WriteLine($"warning: fonts not found in {fontFolder}; using the built-in font");
    }

    /// <summary>The atlas for text of <paramref name="pixelSize"/> pixels on the canvas.</summary>
    public Font Pick(bool isBold, float pixelSize)
    {
        if (!loaded) return Raylib.GetFontDefault();
        var size = Array.FindIndex(AtlasSizes, s => s >= pixelSize);
        if (size < 0) size = AtlasSizes.Length - 1;
        var fonts = isBold ? bold : regular;
        return fonts[size] ??= Load(isBold ? boldFile : regularFile, AtlasSizes[size]);
    }

    public static float Spacing(float fontSize) => fontSize * 0.02f;

    public static float Measure(Font font, string text, float fontSize) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, fontSize, Spacing(fontSize)).X;

    public void Dispose()
    {
        foreach (var font in regular.Concat(bold))
            if (font is { } atlas) Raylib.UnloadFont(atlas);
    }

    private static Font Load(FontFile file, int size)
    {
        var clock = Stopwatch.StartNew();
        FontAtlas atlas;
        try
        {
            atlas = FontAtlas.Rasterise(file, size);
        }
        // A file that is no font, or one with more glyphs than the largest texture holds.
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine($"warning: {e.Message}; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var rasterised = clock.Elapsed.TotalMilliseconds;
        // Mipmaps made here: a software renderer would first compile a shader to make them.
        var chain = MipChain.Build(atlas.Pixels, atlas.Width, atlas.Height, out var levels, FontAtlas.BytesPerPixel);
        var font = atlas.Font;
        font.Texture = TextureCache.Filtered(RgbaImage.Use(chain, atlas.Width, atlas.Height, Raylib.LoadTextureFromImage, levels,
            PixelFormat.UncompressedGrayAlpha));
        ConsoleLog.Note($"font atlas {Path.GetFileNameWithoutExtension(file.Path)} {size} px: {font.GlyphCount} glyphs, " +
            $"{atlas.Width}x{atlas.Height}, {chain.Length / 1e6:F1} MB, {clock.Elapsed.TotalMilliseconds:F0} ms " +
            $"(rasterising {rasterised:F0}, mipmaps and upload {clock.Elapsed.TotalMilliseconds - rasterised:F0})");
        return font;
    }
}
