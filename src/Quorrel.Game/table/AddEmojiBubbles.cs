using Quorrel.Engine;
using Quorrel.Game.Menu;

namespace Quorrel.Game.Table;

/// <summary>The shop's list of emoji packs: items 0 to packsCount − 2, item i selling pack i + 1 (pack 0 is free).</summary>
public sealed class AddEmojiBubbles : Component
{
    /// <summary>Creates one shop item, carrying an <see cref="EmojiShopController"/>, under the given parent.</summary>
    public Func<ScreenObject, ScreenObject>? itemTemplate;
    public ScreenObject? parent;
    public int packsCount = 6;

    protected override void Start()
    {
        if (itemTemplate is null || parent is null) return;
        for (var i = 0; i <= packsCount - 2; i++)
        {
            var item = itemTemplate(ShopList.RowParent(parent));
            item.Scale = System.Numerics.Vector2.One;
            // Each item has a name of its own, so scripts and tests can find it.
            item.Name += i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            item.GetComponent<EmojiShopController>()?.fillData(i);
        }
        ShopList.Layout(parent);
    }
}
