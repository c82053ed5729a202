using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.DeviceServices;

/// <summary>
/// Arranges up to six pictures over the screen, every frame, by how many the container holds: one fills it, two
/// stack, three to six share a grid. More than six, or none, are left as they are. The screen size is taken once.
/// </summary>
public sealed class ResponsiveUI : Component
{
    // Per picture count: each picture's size and centre as fractions of the screen, y counted upwards.
    private static readonly (float W, float H, float X, float Y)[][] Layouts =
    [
        [(1, 1, 0, 0)],
        [(1, 0.5f, 0, -0.25f), (1, 0.5f, 0, 0.25f)],
        [(1, 0.5f, 0, -0.25f), (0.5f, 0.5f, -0.25f, 0.25f), (0.5f, 0.5f, 0.25f, 0.25f)],
        [(0.5f, 0.5f, -0.25f, -0.25f), (0.5f, 0.5f, -0.25f, 0.25f), (0.5f, 0.5f, 0.25f, 0.25f), (0.5f, 0.5f, 0.25f, -0.25f)],
        [(1, 1 / 3f, 0, -1 / 3f), (0.5f, 1 / 3f, -0.25f, 1 / 3f), (0.5f, 1 / 3f, 0.25f, 1 / 3f), (0.5f, 1 / 3f, -0.25f, 0), (0.5f, 1 / 3f, 0.25f, 0)],
        [(0.5f, 1 / 3f, -0.25f, -1 / 3f), (0.5f, 1 / 3f, -0.25f, 1 / 3f), (0.5f, 1 / 3f, 0.25f, 1 / 3f), (0.5f, 1 / 3f, -0.25f, 0),
            (0.5f, 1 / 3f, 0.25f, 0), (0.5f, 1 / 3f, 0.25f, -1 / 3f)],
    ];

    public float screenwidth { get; private set; }
    public float screenheight { get; private set; }
    /// <summary>The container whose children are the pictures.</summary>
    public ScreenObject? UI { get; set; }

    protected override void Start() => (screenwidth, screenheight) = (Device.CanvasSize.X, Device.CanvasSize.Y);

    protected override void Update() => Arrange();

    /// <summary>Places the container's pictures for their count; a child without a picture element is left alone.</summary>
    public void Arrange()
    {
        if (UI is null) return;
        var count = UI.Children.Count;
        if (count is < 1 or > 6) return;
        var layout = Layouts[count - 1];
        for (var k = 0; k < count; k++)
        {
            var picture = UI.Children[k];
            if (picture.GetComponent<Image>() is null) continue;
            var (w, h, x, y) = layout[k];
            picture.Anchor = picture.Pivot = new Vector2(0.5f, 0.5f);
            picture.Size = new Vector2(w * screenwidth, h * screenheight);
            // The canvas counts y downwards.
            picture.LocalPosition = new Vector2(x * screenwidth, -y * screenheight);
        }
    }
}
