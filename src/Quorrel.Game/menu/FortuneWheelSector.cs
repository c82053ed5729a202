using Quorrel.Engine;

namespace Quorrel.Game.Menu;

/// <summary>One sector of the fortune wheel: its label, its weight in the draw and what it gives when the wheel stops on it.</summary>
public sealed class FortuneWheelSector
{
    /// <summary>The text on the wheel that shows <see cref="RewardValue"/>, if any.</summary>
    public Text? ValueTextObject;
    public string RewardValue = "100";
    public int Probability = 100;
    public Action? RewardCallback;
}
