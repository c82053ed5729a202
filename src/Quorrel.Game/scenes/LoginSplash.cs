using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;

namespace Quorrel.Game.Scenes;

/// <summary>The start screen: the game's logo over a tilted board while the game gets ready, pawns hopping as the loading sign.</summary>
public static class LoginSplash
{
    public static void Build(Device device)
    {
        var art = GameArt.Shared;
        var root = device.CreateObject("Splash");
        root.Size = device.CanvasSize;
        root.AddComponent(new Panel
        {
            Color = Color32.FromHex(0x4A3AA8), BottomColor = Color32.FromHex(0x1C1552), CornerRadius = 0,
        });

        var board = root.AddChild("Board");
        board.Size = new Vector2(820, 820);
        board.LocalPosition = new Vector2(0, -170);
        board.Rotation = -10;
        board.Tint = new Color32(255, 255, 255, 90);
        board.AddComponent(new Image { Picture = art.Board, PreserveAspect = true });

        var title = root.AddChild("Title");
        title.Size = new Vector2(940, 330);
        title.LocalPosition = new Vector2(0, -170);
        title.AddComponent(new Image { Picture = art.Logo, PreserveAspect = true });

        var tagline = root.AddChild("Tagline");
        tagline.Size = new Vector2(900, 80);
        tagline.LocalPosition = new Vector2(0, 360);
        tagline.AddComponent(new Text
        {
            Value = "Roll, race and reach home", FontSize = 56, Bold = true, Color = Color32.White,
            OutlineColor = Color32.FromHex(0x1C1552),
        });

        var loading = root.AddChild("Loading");
        loading.Anchor = new Vector2(0.5f, 1f);
        loading.Size = new Vector2(460, 150);
        loading.LocalPosition = new Vector2(0, -380);
        loading.AddComponent(new LoadingIndicator(art.Pawns));

        var caption = root.AddChild("LoadingText");
        caption.Anchor = new Vector2(0.5f, 1f);
        caption.Size = new Vector2(600, 70);
        caption.LocalPosition = new Vector2(0, -260);
        caption.AddComponent(new Text { Value = "Loading…", FontSize = 44, Color = Color32.FromHex(0xD8D4FF) });
    }
}
