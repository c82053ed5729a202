using Quorrel.Engine;
using Raylib_cs;

namespace Quorrel.Desktop.Rendering;

/// <summary>
/// GPU textures of pictures: uploaded on first use, premultiplied and mipmapped so downscaled art stays smooth,
/// uploaded again when a picture's version changes, and released once a picture has not been drawn for a while.
/// A picture that changes after its first upload (a video picture, many times a second) keeps one texture of a
/// single level that each change overwrites in place, instead of a new texture with its mipmaps every time.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private const int FramesKeptUnused = 600;

    private sealed class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture { get; set; } = texture;
        public int Version { get; set; } = version;
        public bool Live { get; set; }
        /// <summary>A live picture's premultiplied pixels, rewritten for each change instead of allocated anew.</summary>
        public byte[] Premultiplied { get; set; } = [];
        public long LastUsedFrame { get; set; }
    }

    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public Texture2D Get(Picture picture)
    {
        if (!entries.TryGetValue(picture, out var entry))
        {
            entry = new Entry(Upload(picture), picture.Version);
            entries[picture] = entry;
        }
        else if (entry.Version != picture.Version)
        {
            if (entry.Live && entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
            {
                Raylib.UpdateTexture(entry.Texture, Premultiply(picture.Pixels, entry.Premultiplied));
            }
            else
            {
                Raylib.UnloadTexture(entry.Texture);
                entry.Premultiplied = Premultiply(picture.Pixels, new byte[picture.Pixels.Length]);
                entry.Texture = UploadLive(picture, entry.Premultiplied);
                entry.Live = true;
            }
            entry.Version = picture.Version;
        }
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    /// <summary>Keeps a picture's texture for one more frame without drawing it: it still shows from an earlier frame.</summary>
    public void KeepAlive(Picture picture)
    {
        if (entries.TryGetValue(picture, out var entry)) entry.LastUsedFrame = frame;
    }

    /// <summary>Ends a frame: forgets textures of pictures no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        foreach (var (picture, entry) in entries.Where(e => frame - e.Value.LastUsedFrame > FramesKeptUnused).ToArray())
        {
            Raylib.UnloadTexture(entry.Texture);
            entries.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadTexture(entry.Texture);
        entries.Clear();
    }

    private static Texture2D Upload(Picture picture)
    {
        var chain = MipChain.Build(Premultiply(picture.Pixels, new byte[picture.Pixels.Length]), picture.Width, picture.Height, out var levels);
        return Filtered(RgbaImage.Use(chain, picture.Width, picture.Height, Raylib.LoadTextureFromImage, levels));
    }

    /// <summary>One level with bilinear filtering: the next change only overwrites its pixels.</summary>
    private static Texture2D UploadLive(Picture picture, byte[] premultiplied)
    {
        var texture = RgbaImage.Use(premultiplied, picture.Width, picture.Height, Raylib.LoadTextureFromImage);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Trilinear filtering over the texture's mipmaps, edges clamped.</summary>
    public static Texture2D Filtered(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static byte[] Premultiply(byte[] rgba, byte[] result)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            result[i] = (byte)(rgba[i] * a / 255);
            result[i + 1] = (byte)(rgba[i + 1] * a / 255);
            result[i + 2] = (byte)(rgba[i + 2] * a / 255);
            result[i + 3] = a;
        }
        return result;
    }
}
