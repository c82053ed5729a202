using Quorrel.Engine;

namespace Quorrel.Game.Menu;

/// <summary>
/// Plays the window's "ShowScreen" animation whenever it becomes visible; <see cref="HideScreen"/> plays
/// "HideScreen", whose end closes the window (<see cref="DisableWindow"/>).
/// </summary>
public sealed class WindowTransitionController : Component
{
    public const string ShowState = "ShowScreen";
    public const string HideState = "HideScreen";

    public Animator? animator { get; private set; }

    protected override void Awake()
    {
        animator = Owner.GetComponent<Animator>();
        if (animator is not null) animator.AnimationEnded += state =>
        {
            if (state == HideState) DisableWindow();
        };
    }

    protected override void OnEnable() => animator?.Play(ShowState);

    public void HideScreen()
    {
        if (animator is null) DisableWindow();
        else animator.Play(HideState);
    }

    public void DisableWindow() => Owner.SetActive(false);
}
