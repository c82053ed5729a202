using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using System.Numerics;
using Quorrel.Game.Art.Pieces;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The game scene's pictures: the game's art, plus white pawns that the table tints with each seat's colour
/// (each device draws its own colour scheme, so a pawn's colour is not known when the scene is built).
/// </summary>
internal static class GameScenePictures
{
    private static readonly Lazy<Picture> pawn = new(() => PawnPainter.Pawn("PawnWhite", Color32.White));
    private static readonly Lazy<Picture> joint = new(() => PawnPainter.Joint("JointWhite", Color32.White));
    private static readonly Lazy<Picture> arrow = new(PaintArrow);

    public static GameArt Art => GameArt.Shared;
    public static Picture Pawn => pawn.Value;
    /// <summary>The picture of a player whose own picture is not known.</summary>
    public static Picture DefaultAvatar => Art.Avatars[0];
    public static Picture Joint => joint.Value;
    /// <summary>The arrow over the local player's dice, pointing down at it.</summary>
    public static Picture Arrow => arrow.Value;

    private static Picture PaintArrow()
    {
        var canvas = Canvas.Create("DiceArrow", 96, 80, 96);
        var shape = new Polygon(new Vector2(12, 10), new Vector2(84, 10), new Vector2(48, 70)).Inflate(4);
        canvas.Shadow(shape, new Vector2(0, 3), 4, ArtPalette.Shadow);
        canvas.Fill(shape, new RadialGradient(new Vector2(48, 20), 60, ArtPalette.Gold.Lighten(0.3f), ArtPalette.Orange));
        canvas.Stroke(shape, 3f, Color32.White);
        return canvas.Target;
    }
}
