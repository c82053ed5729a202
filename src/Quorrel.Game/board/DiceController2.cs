using Quorrel.Engine;

namespace Quorrel.Game.Board;

/// <summary>Sits on a dice's rolling animation and reports the animation's end to the dice.</summary>
public sealed class DiceController2 : Component
{
    public const string RollAnimation = "RollDiceAnimation";

    public GameDiceController? mainDice;

    private Animator? animator;

    protected override void Start()
    {
        animator = Owner.GetComponent<Animator>();
        if (animator != null) animator.AnimationEnded += OnAnimationEnded;
    }

    protected override void OnDestroy()
    {
        if (animator != null) animator.AnimationEnded -= OnAnimationEnded;
    }

    private void OnAnimationEnded(string state)
    {
        if (state == RollAnimation) FinishAnim();
    }

    /// <summary>The last frame of the rolling animation.</summary>
    public void FinishAnim() => mainDice?.SetDiceValue();
}
