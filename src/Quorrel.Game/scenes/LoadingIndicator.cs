using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>A row of coloured dots that bounce one after another while something loads.</summary>
public sealed class LoadingIndicator(IReadOnlyList<Color32> colors) : Component
{
    private const float BouncesPerSecond = 1.4f;
    private const float BounceHeight = 28f;
    private readonly List<ScreenObject> dots = [];

    protected override void Awake()
    {
        for (var i = 0; i < colors.Count; i++)
        {
            var dot = Owner.AddChild("Dot" + i);
            dot.Size = new Vector2(56, 56);
            dot.Anchor = new Vector2((i + 0.5f) / colors.Count, 0.5f);
            dot.AddComponent(new Panel { Color = colors[i], CornerRadius = 28 });
            dots.Add(dot);
        }
    }

    protected override void Update()
    {
        var time = (float)Device.Time.UnscaledTime;
        for (var i = 0; i < dots.Count; i++)
        {
            var phase = ((time * BouncesPerSecond - i * 0.18f) % 1f + 1f) % 1f;
            var lift = phase < 0.5f ? MathF.Sin(phase * 2 * MathF.PI) : 0f;
            dots[i].LocalPosition = new Vector2(0, -lift * BounceHeight);
            dots[i].Scale = new Vector2(1f + 0.15f * lift);
        }
    }
}
