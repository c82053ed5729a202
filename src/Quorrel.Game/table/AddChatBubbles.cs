using Quorrel.Engine;
using Quorrel.Game.Menu;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>The shop's list of phrase packs: one item per pack, filled with its pack number when the shop starts.</summary>
public sealed class AddChatBubbles : Component
{
    /// <summary>Creates one shop item, carrying a <see cref="ChatShopController"/>, under the given parent.</summary>
    public Func<ScreenObject, ScreenObject>? itemTemplate;
    /// <summary>The list container; a scroll list gets the items as its rows.</summary>
    public ScreenObject? parent;

    protected override void Start()
    {
        if (itemTemplate is null || parent is null) return;
        for (var i = 0; i < StaticStrings.chatNames.Length; i++)
        {
            var item = itemTemplate(ShopList.RowParent(parent));
            item.Scale = System.Numerics.Vector2.One;
            // Each item has a name of its own, so scripts and tests can find it.
            item.Name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.GetComponent<ChatShopController>()?.fillData(i);
        }
        ShopList.Layout(parent);
    }
}
