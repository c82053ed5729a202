using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>One phrase pack in the shop: its name, its six phrases as sample bubbles, its price and the buy button.</summary>
public sealed class ChatShopController : Component
{
    public Text? priceText;
    public Text? chatName;
    public Button? button;
    public Text? buttonText;
    /// <summary>The sample bubbles; the text of each is its first child.</summary>
    public ScreenObject[] bubbles = [];
    public int price;
    /// <summary>The item number, which is the phrase pack's number.</summary>
    public int index;

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.chatPrices[i];
        if (priceText is not null) priceText.Value = CoinsText.Grouped(price);
        if (chatName is not null) chatName.Value = StaticStrings.chatNames[i];
        var phrases = StaticStrings.chatMessagesExtended[i];
        for (var j = 0; j < bubbles.Length; j++)
        {
            bubbles[j].SetActive(j < phrases.Length);
            if (j < phrases.Length && bubbles[j].Children.Count > 0 && bubbles[j].Children[0].GetComponent<Text>() is { } text)
                text.Value = phrases[j];
        }
        if (ShopPurchase.Owns(MyPlayerData.ChatsKey, index)) ShopPurchase.ShowOwned(button, buttonText);
    }

    public void buyChat()
    {
        // An owned pack is never paid for twice.
        if (ShopPurchase.Owns(MyPlayerData.ChatsKey, index)) return;
        if (ShopPurchase.Buy(Device, price, record => record.updateBoughtChats(index))) ShopPurchase.ShowOwned(button, buttonText);
    }
}
