using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Art.Style;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Menu;

/// <summary>
/// The shop, opened over any scene: a coins tab (a rewarded video and the fortune wheel), the emoji packs and
/// the phrase packs, each with its price and buy button, and the player's coins on top.
/// </summary>
public static class ShopScreen
{
    public const string ObjectName = "Shop";
    /// <summary>
    /// Twelve emoji make two rows of six, which fit the 220-high grid of a card; a third row would
    /// be centred at 275, below its edge.
    /// </summary>
    public const int EmojiPerPack = 12;
    public const int PacksCount = 6;

    private const float Width = 1000;
    private const float Height = 1720;
    private const float PaneTop = 380;
    /// <summary>
    /// The pane spans 380 to 1690, which leaves 30 of the window's 1720 height free below it.
    /// </summary>
    private const float PaneHeight = 1310;
    private const float ItemWidth = 920;
    private const float ItemHeight = 330;
    private const int EmojiColumns = 6;

    /// <summary>Opens the shop on <paramref name="tab"/>; when it is open already (a second tap), that one shows the tab.</summary>
    public static ShopScreenController Open(Device device, int tab = ShopScreenController.ChatTab)
    {
        if (device.Stage.Find(ObjectName)?.GetComponent<ShopScreenController>() is { IsDestroyed: false, Owner.IsDestroyed: false } open)
        {
            open.SetSelectedTab(tab);
            open.Owner.BringToFront();
            return open;
        }
        var shade = MenuOverlay.Open(device, ObjectName, "Shop", Width, Height, out var body);
        var shop = shade.AddComponent(new ShopScreenController
        {
            coinsText = MenuOverlay.CoinsPill(body, "Coins", Width / 2, 190, 420),
            normalColor = Accent.Lighten(0.55f),
            selectedColor = Accent,
        });
        string[] names = ["Coins", "Emoji", "Chat"];
        var tabs = new Panel[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var index = i;
            var button = TextButton(body, names[i] + "Tab", names[i], 180 + i * 320, 310, 300, 100, Accent, () => shop.SetSelectedTab(index), 46);
            tabs[i] = button.Owner.GetComponent<Panel>()!;
        }
        tabs[ShopScreenController.CoinsTab].Owner.SetActive(!StaticStrings.hideCoinsTabInShop);
        shop.tabs = tabs;
        shop.panes = [CoinsPane(device, body, shop), ListPane(body, "EmojiPacks", EmojiItem, emoji: true), ListPane(body, "ChatPacks", ChatItem, emoji: false)];
        shop.SetSelectedTab(tab);
        return shop;
    }

    private static ScreenObject ListPane(ScreenObject body, string name, Func<ScreenObject, ScreenObject> item, bool emoji)
    {
        var pane = Place(body, name, Width / 2, PaneTop + PaneHeight / 2, ItemWidth + 40, PaneHeight);
        var list = pane.AddComponent<ScrollList>();
        list.Spacing = 24;
        if (emoji) pane.AddComponent(new AddEmojiBubbles { itemTemplate = item, parent = pane, packsCount = PacksCount });
        else pane.AddComponent(new AddChatBubbles { itemTemplate = item, parent = pane });
        return pane;
    }

    /// <summary>
    /// The part common to phrase and emoji cards: border, coin, price and buy button. The price and
    /// button text come back as out values because the caller's controller needs them.
    /// </summary>
    private static ScreenObject ItemFrame(ScreenObject parent, string name, out Text price, out Button buy, out Text buyText, Action onBuy)
    {
        var item = parent.AddChild(name);
        item.Size = new System.Numerics.Vector2(ItemWidth, ItemHeight);
        var panel = AddPanel(item, Color32.White, WindowBottom, 36);
        panel.BorderColor = Accent.Fade(0.35f);
        panel.BorderWidth = 4;
        AddImage(Place(item, "Coin", 520, 55, 60, 60), GameArt.Shared.Coin);
        price = Label(item, "Price", "", 650, 55, 180, 64, 42, Ink, bold: true);
        price.Align = TextAlign.Left;
        buy = TextButton(item, "BuyButton", "Buy", 820, 55, 170, 84, ArtPalette.Green, onBuy, 40);
        // The button's caption is looked up as its child named "Text"; without that child this
        // throws.
        buyText = buy.Owner.Find("Text")!.GetComponent<Text>()!;
        return item;
    }

    private static ScreenObject ChatItem(ScreenObject parent)
    {
        // Created before the card because the buy handler refers to it, but attached only at the
        // end, once its labels, button and bubbles are set.
        var shop = new ChatShopController();
        var item = ItemFrame(parent, "ChatPack", out var price, out var buy, out var buyText, () => shop.buyChat());
        var title = Label(item, "Name", "", 210, 55, 360, 70, 48, Ink, bold: true);
        title.Align = TextAlign.Left;
        var bubbles = new ScreenObject[6];
        for (var j = 0; j < bubbles.Length; j++)
        {
            // Three bubbles to a row: bubble 4 is in column 1 of row 1, so its centre is x = 160 +
            // 300 = 460 and y = 170 + 100 = 270.
            var bubble = Place(item, "Bubble" + j.ToString(CultureInfo.InvariantCulture), 160 + j % 3 * 300, 170 + j / 3 * 100, 280, 84);
            AddPanel(bubble, Accent.Fade(0.12f), radius: 42);
            AddText(Fill(bubble, "Text"), "", 30, Ink, bold: true);
            bubbles[j] = bubble;
        }
        shop.priceText = price;
        shop.chatName = title;
        shop.button = buy;
        shop.buttonText = buyText;
        shop.bubbles = bubbles;
        item.AddComponent(shop);
        return item;
    }

    private static ScreenObject EmojiItem(ScreenObject parent)
    {
        var shop = new EmojiShopController();
        var item = ItemFrame(parent, "EmojiPack", out var price, out var buy, out var buyText, () => shop.buyEmoji());
        var title = Label(item, "Name", "Emoji pack", 210, 55, 360, 70, 48, Ink, bold: true);
        title.Align = TextAlign.Left;
        var grid = Place(item, "Emoji", ItemWidth / 2, 215, 880, 220);
        shop.priceText = price;
        shop.button = buy;
        shop.buttonText = buyText;
        shop.parent = grid;
        // Passed as a method, so the controller can make the pictures itself; each starts without
        // a sprite.
        shop.emojiTemplate = EmojiPicture;
        shop.emojiSprites = GameArt.Shared.Emoji;
        shop.emojiPerPack = EmojiPerPack;
        shop.packsCount = PacksCount;
        item.AddComponent(shop);
        return item;
    }

    /// <summary>The next emoji of a pack's grid, six to a row.</summary>
    private static Image EmojiPicture(ScreenObject grid)
    {
        // The grid's child count serves as the next index, so the grid must hold nothing but
        // emoji. With 7 present, the next goes to column 1 of row 1, at x = 146.7 * 1.5 = 220 and
        // y = 55 + 110 = 165.
        var k = grid.Children.Count;
        var cell = grid.Size.X / EmojiColumns;
        return AddImage(Place(grid, "Emoji" + k.ToString(CultureInfo.InvariantCulture), cell * (k % EmojiColumns + 0.5f), 55 + k / EmojiColumns * 110, 100, 100), null);
    }

    private static ScreenObject CoinsPane(Device device, ScreenObject body, ShopScreenController shop)
    {
        var pane = Place(body, "CoinsOffers", Width / 2, PaneTop + PaneHeight / 2, ItemWidth + 40, PaneHeight);
        var art = GameArt.Shared;
        var video = Offer(pane, "VideoOffer", 230, art.VideoIcon, "Watch a video",
            "+" + StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture) + " coins for every video watched to its end",
            ShopScreenController.WatchVideoLabel, ArtPalette.Green, shop.WatchVideo);
        // The controller needs this button and its caption to switch them as a video becomes
        // ready; the wheel's button needs no such upkeep.
        shop.videoButton = video;
        shop.videoButtonText = video.Owner.Find("Text")!.GetComponent<Text>();
        Offer(pane, "WheelOffer", 700, art.FortuneWheel, "Fortune Wheel",
            "A free spin every " + FortuneWheelScreen.WaitingHours.ToString(CultureInfo.InvariantCulture) + " hours, and paid spins for " +
            FortuneWheelScreen.TurnCost.ToString(CultureInfo.InvariantCulture) + " coins",
            "Spin", ArtPalette.Orange, () => FortuneWheelScreen.Open(device));
        return pane;
    }

    /// <summary>
    /// Builds one offer card and returns its button. Cards are 420 high, so centres at 230 and 700
    /// leave 50 between them.
    /// </summary>
    private static Button Offer(ScreenObject pane, string name, float y, Picture picture, string title, string text, string action,
        Color32 colour, Action onClick)
    {
        var card = Place(pane, name, pane.Size.X / 2, y, ItemWidth, 420);
        var panel = AddPanel(card, Color32.White, WindowBottom, 40);
        panel.BorderColor = colour.Fade(0.6f);
        panel.BorderWidth = 6;
        AddImage(Place(card, "Picture", 150, 210, 220, 220), picture);
        Label(card, "Title", title, 590, 90, 600, 80, 56, Ink, bold: true);
        var body = Label(card, "Text", text, 590, 200, 600, 130, 36, Ink.Fade(0.8f));
        body.Wrap = true;
        return TextButton(card, "Button", action, 590, 330, 340, 110, colour, onClick, 48);
    }
}
