namespace Quorrel.Engine;

/// <summary>An on/off switch; the checkmark object is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public ScreenObject? Checkmark { get; set; }

    /// <summary>The group this toggle is one choice of, if any.</summary>
    public ToggleGroup? Group { get; internal set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
            if (value) Group?.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    internal override void Click()
    {
        if (!Interactable || (IsOn && Group is not null)) return;
        IsOn = !IsOn;
    }
}
