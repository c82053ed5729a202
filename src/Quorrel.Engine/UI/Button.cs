namespace Quorrel.Engine;

/// <summary>Calls its click handlers when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> handlers = [];

    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();

    internal override void Click() => Press();

    /// <summary>Invokes the handlers as a click would, if interactable.</summary>
    public void Press()
    {
        if (!Interactable || !Owner.ActiveInHierarchy) return;
        foreach (var handler in handlers.ToArray()) handler();
    }
}
