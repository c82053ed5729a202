/*
 * Paints the shop tabs by rewriting each tab's colour on every selection, with the unselected
 * colour sampled from the default tab when the component starts.
 */
using Quorrel.Engine;

namespace Quorrel.Game.Menu;

/// <summary>The shop's tabs: the selected one is painted darker than the others.</summary>
public sealed class ChangeStoreTabsColor : Component
{
    public const int DefaultTab = 2;

    public List<ScreenObject> tabs = [];
    public Color32 normalColor = Color32.White;
    /// <summary>Black at 150/255.</summary>
    public Color32 otherColor = new(0, 0, 0, 150);

    protected override void Start()
    {
        if (tabs.Count <= DefaultTab) return;
        // Read before the first painting, which would replace the tab's own colour with
        // otherColor.
        if (TabImage(DefaultTab) is { } image) normalColor = image.Color;
        SetSelectectedTab(DefaultTab);
    }

    public void SetSelectectedTab(int index)
    {
        for (var i = 0; i < tabs.Count; i++)
            if (TabImage(i) is { } image) image.Color = i == index ? otherColor : normalColor;
    }

    private Graphic? TabImage(int index) => tabs[index].GetComponent<Graphic>();
}
