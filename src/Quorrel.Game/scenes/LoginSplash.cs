using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>The start screen: the game's name over a soft background while the game gets ready.</summary>
public static class LoginSplash
{
    // The four seat colours, in seat order.
    private static readonly Color32[] SeatColors =
        [Color32.FromHex(0xFFC93C), Color32.FromHex(0x3CC46A), Color32.FromHex(0xF0524F), Color32.FromHex(0x3D8BF2)];

    public static void Build(Device device)
    {
        var root = device.CreateObject("Splash");
        root.Size = device.CanvasSize;
        root.AddComponent(new Panel
        {
            Color = Color32.FromHex(0x3A2E8C), BottomColor = Color32.FromHex(0x17124A), CornerRadius = 0,
        });

        AddSeatTiles(root);

        var title = root.AddChild("Title");
        title.Size = new Vector2(980, 260);
        title.LocalPosition = new Vector2(0, -120);
        title.AddComponent(new Text
        {
            Value = "Quorrel", FontSize = 220, Bold = true, Color = Color32.White,
            OutlineColor = Color32.FromHex(0x17124A),
        });

        var tagline = root.AddChild("Tagline");
        tagline.Size = new Vector2(900, 80);
        tagline.LocalPosition = new Vector2(0, 50);
        tagline.AddComponent(new Text { Value = "Roll, race and reach home", FontSize = 52, Color = Color32.FromHex(0xD8D4FF) });

        var loading = root.AddChild("Loading");
        loading.Anchor = new Vector2(0.5f, 1f);
        loading.Size = new Vector2(400, 120);
        loading.LocalPosition = new Vector2(0, -360);
        loading.AddComponent(new LoadingIndicator(SeatColors));

        var caption = root.AddChild("LoadingText");
        caption.Anchor = new Vector2(0.5f, 1f);
        caption.Size = new Vector2(600, 70);
        caption.LocalPosition = new Vector2(0, -260);
        caption.AddComponent(new Text { Value = "Loading…", FontSize = 44, Color = Color32.FromHex(0xD8D4FF) });
    }

    /// <summary>A tilted square of the four seat colours behind the title.</summary>
    private static void AddSeatTiles(ScreenObject root)
    {
        var tiles = root.AddChild("SeatTiles");
        tiles.Size = new Vector2(620, 620);
        tiles.LocalPosition = new Vector2(0, -80);
        tiles.Rotation = 12;
        tiles.Tint = new Color32(255, 255, 255, 70);
        for (var seat = 0; seat < SeatColors.Length; seat++)
        {
            var tile = tiles.AddChild("Seat" + seat);
            tile.Size = new Vector2(290, 290);
            tile.Anchor = new Vector2(seat is 0 or 3 ? 0.25f : 0.75f, seat < 2 ? 0.25f : 0.75f);
            tile.AddComponent(new Panel { Color = SeatColors[seat], CornerRadius = 60 });
        }
    }
}
