namespace Quorrel.Engine;

/// <summary>How an image is partly filled (timer rings, progress bars).</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>Clockwise from the top.</summary>
    Radial360,
}

/// <summary>A picture stretched over the object's rectangle, or fitted into it when the aspect is preserved.</summary>
public sealed class Image : Graphic
{
    public Picture? Picture { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
}
