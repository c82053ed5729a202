namespace Quorrel.Engine;

/// <summary>A filled rounded rectangle with an optional border: the backing of windows, buttons and rows.</summary>
public sealed class Panel : Graphic
{
    public float CornerRadius { get; set; } = 24f;
    public Color32 BorderColor { get; set; } = Color32.Transparent;
    public float BorderWidth { get; set; }
    /// <summary>Optional second colour; the fill runs from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color32? BottomColor { get; set; }
}
