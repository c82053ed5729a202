using Quorrel.Engine;

namespace Quorrel.Game.Menu;

/// <summary>A twinkle of the menu's decoration: it appears after a random moment and plays at a random, slow speed.</summary>
public sealed class MenuEffect : Component
{
    public const string AnimationState = "Menu_Effect";

    protected override void Start()
    {
        SetShown(false);
        Invoke(nameof(StepTwo), Device.Random.Range(0f, 1f), StepTwo);
    }

    private void StepTwo()
    {
        SetShown(true);
        if (Owner.GetComponent<Animator>() is not { } animator) return;
        animator.Speed = Device.Random.Range(0.1f, 0.3f);
        animator.Play(AnimationState);
    }

    private void SetShown(bool shown)
    {
        if (Owner.GetComponent<Image>() is { } image) image.Enabled = shown;
    }
}
