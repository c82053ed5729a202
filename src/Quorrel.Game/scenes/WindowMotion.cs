using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Menu;

namespace Quorrel.Game.Scenes;

/// <summary>How the menu's windows and dialogs come and go: the shade fades while the window pops in or shrinks away.</summary>
internal static class WindowMotion
{
    public const float ShowSeconds = 0.25f;
    public const float HideSeconds = 0.18f;

    /// <summary>A window over its shade: the shade fades in and the body grows from 80 % with a small overshoot.</summary>
    public static AnimationClip Show(string name, ScreenObject body) => new(name, ShowSeconds, (shade, t) =>
    {
        shade.Tint = Color32.White.WithAlpha((byte)(255 * Math.Min(1f, t * 2f)));
        body.Scale = new Vector2(0.8f + 0.2f * Ease.OutBack(t));
    });

    public static AnimationClip Hide(string name, ScreenObject body) => new(name, HideSeconds, (shade, t) =>
    {
        shade.Tint = Color32.White.WithAlpha((byte)(255 * (1f - t)));
        body.Scale = new Vector2(1f - 0.2f * t);
    });

    /// <summary>The "ShowScreen" and "HideScreen" animations of a menu window, run by a <see cref="WindowTransitionController"/>.</summary>
    public static void AddTransitions(ScreenObject shade, ScreenObject body)
    {
        shade.AddComponent<Animator>()
            .AddState(Show(WindowTransitionController.ShowState, body))
            .AddState(Hide(WindowTransitionController.HideState, body));
        shade.AddComponent<WindowTransitionController>();
    }
}
