namespace Quorrel.Client.Voice;

/// <summary>
/// The stand-in camera: a moving test picture in a colour of its own per user id: a vertical gradient, a ball
/// bouncing across it and a bar that fills with each frame, so a frozen or foreign picture is plain to see.
/// </summary>
public sealed class TestPatternCamera(uint uid) : ICamera
{
    private static readonly (byte R, byte G, byte B)[] Colours =
        [(231, 76, 60), (46, 204, 113), (52, 152, 219), (241, 196, 15), (155, 89, 182), (26, 188, 156), (230, 126, 34), (236, 64, 122)];

    private PacedLoop? loop;
    private int frameNumber;

    public int Width => VideoFormat.Width;
    public int Height => VideoFormat.Height;
    /// <summary>The picture's main colour, by which a receiver can tell whose picture it shows.</summary>
    public (byte R, byte G, byte B) Colour { get; } = Colours[uid % (uint)Colours.Length];

    public void Start(Action<byte[]> onFrame)
    {
        Stop();
        loop = new PacedLoop(VideoFormat.FramesPerSecond, () => onFrame(NextFrame()));
    }

    public byte[] NextFrame()
    {
        var n = frameNumber++;
        var pixels = new byte[Width * Height * 4];
        var (r, g, b) = Colour;
        // The ball travels a path of 60 frames (4 s) around the picture.
        var t = n % 60 / 60.0 * 2 * Math.PI;
        var ballX = Width / 2 + Math.Cos(t) * (Width / 2 - 18);
        var ballY = Height / 2 + Math.Sin(2 * t) * (Height / 2 - 30);
        var bar = n % VideoFormat.FramesPerSecond * Width / (VideoFormat.FramesPerSecond - 1);
        for (var y = 0; y < Height; y++)
        {
            var shade = 0.55 + 0.45 * y / Height;
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var dx = x - ballX;
                var dy = y - ballY;
                var inBall = dx * dx + dy * dy < 14 * 14;
                var inBar = y >= Height - 10 && x <= bar;
                var white = inBall || inBar;
                pixels[i] = white ? (byte)255 : (byte)(r * shade);
                pixels[i + 1] = white ? (byte)255 : (byte)(g * shade);
                pixels[i + 2] = white ? (byte)255 : (byte)(b * shade);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    public void Stop()
    {
        loop?.Dispose();
        loop = null;
    }

    public void Dispose() => Stop();
}
