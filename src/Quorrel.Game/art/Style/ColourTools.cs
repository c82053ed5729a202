using Quorrel.Engine;

namespace Quorrel.Game.Art.Style;

public static class ColourTools
{
    public static Color32 Lighten(this Color32 c, float amount) => Color32.Lerp(c, Color32.White.WithAlpha(c.A), amount);

    // Squaring the channels darkens and saturates at once (yellow shades to amber, not olive), which keeps
    // shaded colours rich instead of muddy.
    public static Color32 Darken(this Color32 c, float amount) =>
        Color32.Lerp(c, new Color32(Deepen(c.R), Deepen(c.G), Deepen(c.B), c.A), amount);

    private static byte Deepen(byte channel) => (byte)(channel * channel / 255f * 0.7f);

    public static Color32 Fade(this Color32 c, float opacity) => c.WithAlpha((byte)(c.A * Math.Clamp(opacity, 0f, 1f)));
}
