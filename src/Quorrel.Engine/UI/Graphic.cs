namespace Quorrel.Engine;

/// <summary>Something the renderer draws inside its object's rectangle. A raycast target takes pointer hits, hiding what lies beneath.</summary>
public abstract class Graphic : Component
{
    public Color32 Color { get; set; } = Color32.White;
    public bool RaycastTarget { get; set; } = true;
}
