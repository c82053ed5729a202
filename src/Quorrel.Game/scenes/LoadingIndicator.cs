/*
 * Makes one hopper per picture in Awake, spaced evenly along the owner's bottom edge, then works
 * out every height afresh from the unscaled clock in Update, so no animation state is carried
 * between frames.
 */
using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>A row of pictures (the four pawns) that hop one after another while something loads.</summary>
public sealed class LoadingIndicator(IReadOnlyList<Picture> pictures) : Component
{
    private const float HopsPerSecond = 1.4f;
    private const float HopHeight = 36f;
    private readonly List<ScreenObject> hoppers = [];

    protected override void Awake()
    {
        var width = Owner.Size.X / pictures.Count;
        for (var i = 0; i < pictures.Count; i++)
        {
            var hopper = Owner.AddChild("Hopper" + i);
            hopper.Size = new Vector2(width * 0.8f, Owner.Size.Y * 0.8f);
            hopper.Anchor = new Vector2((i + 0.5f) / pictures.Count, 1f);
            hopper.Pivot = new Vector2(0.5f, 1f);
            hopper.AddComponent(new Image { Picture = pictures[i], PreserveAspect = true });
            hoppers.Add(hopper);
        }
    }

    protected override void Update()
    {
        var time = (float)Device.Time.UnscaledTime;
        for (var i = 0; i < hoppers.Count; i++)
        {
            // Each picture trails the one before it by 0.18 of a cycle. At time 0 picture 1 gives
            // -0.18, and adding 1 before the second remainder turns that into 0.82, which stays on
            // the ground. Phase 0.25 gives the full lift of 36.
            var phase = ((time * HopsPerSecond - i * 0.18f) % 1f + 1f) % 1f;
            var lift = phase < 0.5f ? MathF.Sin(phase * 2 * MathF.PI) : 0f;
            hoppers[i].LocalPosition = new Vector2(0, -lift * HopHeight);
        }
    }
}
