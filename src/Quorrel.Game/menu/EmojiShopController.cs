using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>One emoji pack in the shop: its twelve emoji, its price and the buy button. Item i sells emoji pack i + 1; pack 0 is free.</summary>
public sealed class EmojiShopController : Component
{
    public Text? priceText;
    public Button? button;
    public Text? buttonText;
    /// <summary>Holds the emoji pictures.</summary>
    public ScreenObject? parent;
    /// <summary>Creates one emoji picture under the given parent.</summary>
    public Func<ScreenObject, Image>? emojiTemplate;
    public IReadOnlyList<Picture> emojiSprites = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;
    public int price;
    public int index;

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.emojisPrices[i];
        if (priceText is not null) priceText.Value = CoinsText.Grouped(price);
        if (parent is not null && emojiTemplate is not null)
            for (var k = 0; k < emojiPerPack; k++)
            {
                var emoji = emojiPerPack * (i + 1) + k;
                if (emoji < emojiSprites.Count) emojiTemplate(parent).Picture = emojiSprites[emoji];
            }
        if (ShopPurchase.Owns(MyPlayerData.EmojiKey, index)) ShopPurchase.ShowOwned(button, buttonText);
    }

    public void buyEmoji()
    {
        if (ShopPurchase.Owns(MyPlayerData.EmojiKey, index)) return;
        if (ShopPurchase.Buy(Device, price, record => record.UpdateBoughtEmojis(index))) ShopPurchase.ShowOwned(button, buttonText);
    }
}
