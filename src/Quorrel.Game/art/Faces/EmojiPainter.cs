/*
 * Builds an emoji picture from the skin, eyes, mouth and extra named in an EmojiFace. Face runs
 * the layers from back to front: extras behind the head, the head with its shadow and outline,
 * skin details, eyes, mouth, extras on top and finally the gloss. Head supplies the outline and
 * two colours that the later steps reuse. All coordinates are in a 100-unit square.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Raster;
using Quorrel.Game.Art.Style;

namespace Quorrel.Game.Art.Faces;

/// <summary>Draws one emoji face from its parts.</summary>
public static class EmojiPainter
{
    /// <summary>
    /// EmojiTable also passes this to AnimalPainter.Emoji, which keeps animal emoji the same size
    /// as faces.
    /// </summary>
    public const int Size = 128;

    public static Picture Face(EmojiFace face)
    {
        var canvas = Canvas.Create(face.Name, Size, Size, 100);
        ExtrasPainter.BehindHead(canvas, face.Extra);
        var (head, top, bottom) = Head(face.Skin);
        canvas.Shadow(head, new Vector2(0, 3), 4, ArtPalette.Shadow);
        // The light centre sits up and to the left. On the round head the farthest edge point is
        // about 62.7 units away, so the bottom colour is reached right at the lower right rim.
        canvas.Fill(head, new RadialGradient(new Vector2(42, 34), 62, new ColourRamp((0f, top.Lighten(0.3f)), (0.5f, top), (1f, bottom))));
        // The path is pulled in by 0.8, half the line width, to keep the outline from widening the
        // head.
        canvas.Stroke(head.Inflate(-0.8f), 1.6f, bottom.Darken(0.3f), 0.45f);
        SkinDetails(canvas, face.Skin, bottom);
        // One ink is chosen per skin and handed to eyes, mouth and extras so that the features
        // match.
        var ink = face.Skin is FaceSkin.Robot or FaceSkin.Ghost or FaceSkin.Alien ? ArtPalette.Ink : FaceColours.FeatureInk;
        EyesPainter.Paint(canvas, face.Eyes, ink);
        MouthPainter.Paint(canvas, face.Mouth, ink);
        ExtrasPainter.OnTop(canvas, face.Extra, ink);
        Gloss.Highlight(canvas, head, 0.35f);
        return canvas.Target;
    }

    /// <summary>
    /// Sunny has no arm of its own and uses the default. The circle (50, 52, 43) is repeated in
    /// ExtrasPainter for clipping, so change them together. The ghost's sides line up because its
    /// circle and rectangle both span x from 14 to 86, and three circles bite 3 units into its hem.
    /// </summary>
    private static (Shape Head, Color32 Top, Color32 Bottom) Head(FaceSkin skin) => skin switch
    {
        FaceSkin.Angry => (new Circle(50, 52, 43), Color32.FromHex(0xFF9A5C), Color32.FromHex(0xE5302A)),
        FaceSkin.Sick => (new Circle(50, 52, 43), Color32.FromHex(0xD4F27A), Color32.FromHex(0x6FBF3F)),
        FaceSkin.Cold => (new Circle(50, 52, 43), Color32.FromHex(0xA8E8FF), Color32.FromHex(0x3E96F0)),
        FaceSkin.Devil => (new Circle(50, 52, 43), Color32.FromHex(0xC7A2FF), Color32.FromHex(0x7446DB)),
        FaceSkin.Ghost => (Shape.Union(new Circle(50, 44, 36), new RoundedRect(14, 44, 72, 40, 2))
                .Minus(Shape.Union(new Circle(26, 88, 7), new Circle(50, 88, 7), new Circle(74, 88, 7))),
            Color32.White, Color32.FromHex(0xCFC6EC)),
        FaceSkin.Robot => (new RoundedRect(12, 18, 76, 70, 16), Color32.FromHex(0xE1E7F2), Color32.FromHex(0x8D99B5)),
        FaceSkin.Pumpkin => (Shape.Union(new Ellipse(50, 56, 44, 36), new Capsule(50, 22, 54, 10, 7)), Color32.FromHex(0xFFB455), Color32.FromHex(0xE8620F)),
        FaceSkin.Alien => (Shape.Union(new Ellipse(50, 46, 40, 34), new Ellipse(50, 66, 22, 24)), Color32.FromHex(0xBFF7A8), Color32.FromHex(0x41B97F)),
        _ => (new Circle(50, 52, 43), Color32.FromHex(0xFFE45C), Color32.FromHex(0xFFAA12)),
    };

    private static void SkinDetails(Canvas canvas, FaceSkin skin, Color32 shade)
    {
        switch (skin)
        {
            case FaceSkin.Robot:
                canvas.Fill(new Capsule(50, 18, 50, 6, 3), Color32.FromHex(0x8D99B5));
                canvas.Fill(new Circle(50, 5, 5), ArtPalette.Red);
                // The side plates overlap the head by one unit: this one ends at 13 and the head
                // starts at 12, so no gap shows.
                canvas.Fill(new RoundedRect(6, 42, 7, 20, 3), shade);
                canvas.Fill(new RoundedRect(87, 42, 7, 20, 3), shade); break;
            case FaceSkin.Pumpkin:
                // The same capsule is part of the pumpkin outline in Head, where it receives skin
                // colour. This green copy must match it to cover that.
                canvas.Fill(new Capsule(50, 22, 54, 10, 7), Color32.FromHex(0x5FA83A));
                // The two ribs overlap around the middle, and their height of 34 keeps them just
                // within the body.
                canvas.Stroke(new Ellipse(36, 56, 16, 34), 1.5f, shade.Darken(0.2f), 0.4f);
                canvas.Stroke(new Ellipse(64, 56, 16, 34), 1.5f, shade.Darken(0.2f), 0.4f); break;
        }
    }
}
