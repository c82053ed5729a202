using Quorrel.Engine;
using Quorrel.Game.Menu;

namespace Quorrel.Desktop.Tools;

/// <summary>The smoke run's way into the screens over the menu: a tap on the menu's own button, so a broken button fails the run.</summary>
internal static class MenuButtons
{
    public static void Press(Device device, string name)
    {
        var menu = device.FindComponent<InitMenuScript>() ?? throw new InvalidOperationException("the menu is not loaded");
        if (!menu.featureButtons.TryGetValue(name, out var button) || !button.Owner.ActiveInHierarchy || !button.Interactable)
            throw new InvalidOperationException($"the menu's {name} is not shown");
        button.Press();
    }
}
