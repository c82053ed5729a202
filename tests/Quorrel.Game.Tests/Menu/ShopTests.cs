/*
 * Buys chat and emoji packs in the shop screen and checks both the player's record and the rows on
 * show. OpenShop builds an EconomyFixture with a given number of coins and opens one tab; tests
 * then tap buttons by their object path, and BuyButton reads a row's state back. The record gives
 * the resulting coins and packs, while the fixture's writes show how often a value was sent, which
 * is how a double charge would be noticed.
 */
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Menu;

namespace Quorrel.Game.Tests.Menu;

public class ShopTests
{
    /// <summary>
    /// Ends in a slash so that a pack's name can be appended; the slash is trimmed where the list
    /// object itself is looked up.
    /// </summary>
    private const string ChatList = ShopScreen.ObjectName + "/Body/ChatPacks/Content/";
    private const string EmojiList = ShopScreen.ObjectName + "/Body/EmojiPacks/Content/";

    /// <summary>
    /// The record callback lets a test put owned packs into the player's data, which the rows then
    /// reflect.
    /// </summary>
    private static EconomyFixture OpenShop(int coins, int tab, Action<Dictionary<string, string>>? record = null)
    {
        var menu = new EconomyFixture(coins, record: record);
        menu.Within(() => ShopScreen.Open(menu.Device, tab));
        menu.Host.RunFrames(2);
        return menu;
    }

    private static (Button Buy, string Label) BuyButton(EconomyFixture menu, string item)
    {
        var button = menu.Device.Find(item + "/BuyButton")!;
        return (button.GetComponent<Button>()!, button.Find("Text")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The coins equal the price, so the purchase must succeed at the exact limit and leave 0.
    /// </summary>
    [Theory]
    [InlineData(ShopScreenController.ChatTab, ChatList + "ChatPack1", MyPlayerData.ChatsKey, 5000)]
    [InlineData(ShopScreenController.EmojiTab, EmojiList + "EmojiPack4", MyPlayerData.EmojiKey, 100000)]
    public void Buying_with_exactly_the_price_pays_it_records_the_pack_once_and_marks_it_owned(int tab, string item, string key, int price)
    {
        var menu = OpenShop(price, tab);
        // Takes the pack number from the last character of the path, "EmojiPack4" giving 4, so it
        // works for single-digit packs only.
        var index = item[^1] - '0';
        // The last emoji pack lies below the list's window until the list is scrolled to it.
        var row = menu.Device.Find(item)!;
        // The row's parent is Content and the parent of that is the pack list holding the
        // ScrollList. Scrolling by the row's own Y brings it into the window, where a tap can hit
        // it.
        row.Parent!.Parent!.GetComponent<ScrollList>()!.ScrollOffset = row.LocalPosition.Y;

        menu.Tap(item + "/BuyButton");
        Assert.Equal(0, menu.Record.GetCoins());
        Assert.Equal($";'{index}'", menu.Record.data![key]);
        Assert.Equal((false, ShopPurchase.OwnedLabel), (BuyButton(menu, item).Buy.Interactable, BuyButton(menu, item).Label));

        // A second tap on the owned pack, or its purchase asked for again, changes nothing.
        menu.Tap(item + "/BuyButton");
        // Calls the purchase directly, past the disabled button, so the purchase method itself has
        // to refuse a pack that is already owned.
        menu.Within(() =>
        {
            var shopItem = menu.Device.Find(item)!;
            if (shopItem.GetComponent<ChatShopController>() is { } chat) chat.buyChat();
            else shopItem.GetComponent<EmojiShopController>()!.buyEmoji();
        });
        // Still one write for the coins and one for the pack; a second purchase would have added
        // an entry.
        Assert.Equal(["0"], menu.WritesOf(MyPlayerData.CoinsKey));
        Assert.Equal([$";'{index}'"], menu.WritesOf(key));
    }

    [Fact]
    public void Too_few_coins_show_the_dialog_and_charge_nothing()
    {
        var menu = OpenShop(999, ShopScreenController.ChatTab);

        menu.Tap(ChatList + "ChatPack0/BuyButton");
        Assert.True(menu.Device.Find(NotEnoughCoins.ObjectName)!.ActiveSelf);
        Assert.Equal(999, menu.Record.GetCoins());
        // No write at all, so neither the coins nor the pack list was sent.
        Assert.Empty(menu.Backend.Writes);
        Assert.Equal("Buy", BuyButton(menu, ChatList + "ChatPack0").Label);
    }

    [Fact]
    public void The_lists_show_every_pack_with_its_price_and_those_the_record_owns_as_owned()
    {
        // Pack 1 is owned; the apostrophes keep it from owning pack 11, and "Emoji" item 4 is owned.
        var menu = OpenShop(0, ShopScreenController.ChatTab, data =>
        {
            data[MyPlayerData.ChatsKey] = ";'11';'1'";
            data[MyPlayerData.EmojiKey] = ";'4'";
        });
        var owned = Enumerable.Range(0, 6).Select(i => BuyButton(menu, ChatList + "ChatPack" + i).Label).ToList();
        // With 0 coins the other packs still read "Buy": the label follows ownership, not what the
        // player can afford.
        Assert.Equal(["Buy", "Owned", "Buy", "Buy", "Buy", "Buy"], owned);
        Assert.Equal("250 000", menu.Device.Find(ChatList + "ChatPack5/Price")!.GetComponent<Text>()!.Value);
        Assert.Equal(";D", menu.Device.Find(ChatList + "ChatPack1/Bubble3/Text")!.GetComponent<Text>()!.Value);

        menu.Tap(ShopScreen.ObjectName + "/Body/EmojiTab");
        Assert.Equal(5, menu.Device.Find(EmojiList.TrimEnd('/'))!.Children.Count);
        Assert.Equal("100 000", menu.Device.Find(EmojiList + "EmojiPack4/Price")!.GetComponent<Text>()!.Value);
        Assert.Equal(ShopPurchase.OwnedLabel, BuyButton(menu, EmojiList + "EmojiPack4").Label);
        // Item 4 sells pack 5: pictures 60 to 71 of the emoji table.
        var pictures = menu.Device.Find(EmojiList + "EmojiPack4/Emoji")!.Children.Select(c => c.GetComponent<Image>()!.Picture).ToList();
        // A pack holds twelve pictures, so pack 5 starts after 5 × 12 = 60; the order of the
        // pictures is compared as well.
        Assert.Equal(GameArt.Shared.Emoji.Skip(60).Take(12), pictures);
    }
}
