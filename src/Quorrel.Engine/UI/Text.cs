namespace Quorrel.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line or paragraph of text laid out in the object's rectangle.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical position in the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    public bool Wrap { get; set; }
    public bool Bold { get; set; }
    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;
    public Color32? OutlineColor { get; set; }
}
