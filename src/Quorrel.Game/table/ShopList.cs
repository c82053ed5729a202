using Quorrel.Engine;

namespace Quorrel.Game.Table;

/// <summary>Where the shop's list builders put their items: into a scroll list's rows, or straight under the container.</summary>
internal static class ShopList
{
    public static ScreenObject RowParent(ScreenObject container) => container.GetComponent<ScrollList>()?.Content ?? container;

    public static void Layout(ScreenObject container) => container.GetComponent<ScrollList>()?.LayoutRows();
}
