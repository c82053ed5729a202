namespace Quorrel.Server.Ads.Pictures;

/// <summary>What a promotional picture says and its colours: the ad networks' creatives and the house ads.</summary>
public sealed record PromoDesign(string Badge, string Title, string Tagline, string Button, Rgb Top, Rgb Bottom, Rgb Accent, int Seed);

/// <summary>
/// Paints a full-screen promotion: a gradient backdrop with floating bubbles, the app's icon with its initial,
/// the app's name and tagline in block letters and a call-to-action button. A portrait picture stacks them;
/// a landscape one puts the icon on the left and the texts on the right.
/// </summary>
public static class PromoPicture
{
    // Centres as shares of the width and height, and the width the texts may take. A portrait picture keeps its
    // top tenth for the controls an ad screen puts over it.
    private sealed record Layout(float IconX, float IconY, float TextX, float TextWidth, float BadgeY, float TitleY, float TaglineY, float ButtonY);

    private static readonly Layout Portrait = new(0.5f, 0.33f, 0.5f, 0.9f, 0.11f, 0.6f, 0.69f, 0.82f);
    private static readonly Layout Landscape = new(0.22f, 0.5f, 0.66f, 0.6f, 0.16f, 0.42f, 0.57f, 0.78f);

    public static byte[] Png(PromoDesign design, int width, int height)
    {
        var layout = height >= width ? Portrait : Landscape;
        var canvas = new PictureCanvas(width, height);
        canvas.VerticalGradient(design.Top, design.Bottom);
        var random = new Random(design.Seed);
        var unit = Math.Min(width, height);
        for (var i = 0; i < 14; i++)
            canvas.Circle(random.Next(width), random.Next(height), unit * (0.03f + (float)random.NextDouble() * 0.12f), Rgb.White,
                0.06f + (float)random.NextDouble() * 0.1f);

        var shadow = design.Bottom.Darken(0.45f);
        var textX = width * layout.TextX;
        var textWidth = (int)(width * layout.TextWidth);
        canvas.Text(design.Badge, textX, height * layout.BadgeY, PictureCanvas.ScaleToFit(design.Badge, textWidth * 2 / 3, Math.Max(2, unit / 150)),
            Rgb.White.Darken(0.08f), shadow);

        // The icon: a rounded square of the accent colour with the title's initial in white.
        var icon = unit * 0.42f;
        var iconLeft = width * layout.IconX - icon / 2;
        var iconTop = height * layout.IconY - icon / 2;
        canvas.RoundedBox(iconLeft + unit * 0.012f, iconTop + unit * 0.02f, icon, icon, icon * 0.22f, shadow, 0.5f);
        canvas.RoundedBox(iconLeft, iconTop, icon, icon, icon * 0.22f, design.Accent.Lighten(0.2f));
        canvas.RoundedBox(iconLeft + icon * 0.06f, iconTop + icon * 0.06f, icon * 0.88f, icon * 0.88f, icon * 0.18f, design.Accent);
        var initial = design.Title.Trim() is { Length: > 0 } t ? t[..1] : "?";
        canvas.Text(initial, iconLeft + icon / 2, iconTop + icon / 2, (int)(icon * 0.6f / PixelFont.GlyphHeight), Rgb.White, design.Accent.Darken(0.35f));

        canvas.Text(design.Title, textX, height * layout.TitleY, PictureCanvas.ScaleToFit(design.Title, textWidth, unit / 60), Rgb.White, shadow);
        canvas.Text(design.Tagline, textX, height * layout.TaglineY, PictureCanvas.ScaleToFit(design.Tagline, textWidth, unit / 130),
            Rgb.White.Darken(0.05f), shadow);

        var buttonWidth = textWidth * 0.7f;
        var buttonHeight = unit * 0.14f;
        var buttonLeft = textX - buttonWidth / 2;
        var buttonTop = height * layout.ButtonY - buttonHeight / 2;
        canvas.RoundedBox(buttonLeft, buttonTop + unit * 0.012f, buttonWidth, buttonHeight, buttonHeight / 2, shadow, 0.6f);
        canvas.RoundedBox(buttonLeft, buttonTop, buttonWidth, buttonHeight, buttonHeight / 2, Rgb.White);
        canvas.Text(design.Button, textX, buttonTop + buttonHeight / 2,
            PictureCanvas.ScaleToFit(design.Button, (int)(buttonWidth * 0.8f), (int)(buttonHeight * 0.5f / PixelFont.GlyphHeight)), design.Accent.Darken(0.2f));
        return canvas.ToPng();
    }
}
