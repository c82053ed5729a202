using Quorrel.Engine;

namespace Quorrel.Game.Art.Style;

public static class ColourTools
{
    public static Color32 Lighten(this Color32 c, float amount) => Color32.Lerp(c, Color32.White.WithAlpha(c.A), amount);

    // Darkening towards the palette's ink rather than black keeps shaded colours rich instead of muddy.
    public static Color32 Darken(this Color32 c, float amount) => Color32.Lerp(c, ArtPalette.Ink.WithAlpha(c.A), amount);

    public static Color32 Fade(this Color32 c, float opacity) => c.WithAlpha((byte)(c.A * Math.Clamp(opacity, 0f, 1f)));
}
