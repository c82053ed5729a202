namespace Quorrel.Engine;

/// <summary>An on/off switch; the checkmark object is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public ScreenObject? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    internal override void Click()
    {
        if (Interactable) IsOn = !IsOn;
    }
}
