namespace Quorrel.Engine;

/// <summary>Toggles of which one is on: turning one on turns the others off, and tapping the one that is on keeps it on.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = [];

    public IReadOnlyList<Toggle> Toggles => toggles;

    public void Add(Toggle toggle)
    {
        toggles.Add(toggle);
        toggle.Group = this;
    }

    internal void TurnedOn(Toggle on)
    {
        foreach (var toggle in toggles)
            if (!ReferenceEquals(toggle, on) && toggle.IsOn) toggle.IsOn = false;
    }
}
