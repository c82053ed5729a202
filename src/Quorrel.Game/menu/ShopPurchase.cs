using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>What buying a pack in the shop does, for phrase and emoji packs alike.</summary>
public static class ShopPurchase
{
    public const string OwnedLabel = "Owned";

    /// <summary>
    /// With enough coins: pays <paramref name="price"/> and records the pack through the player record, and answers
    /// true. Otherwise shows the not-enough-coins dialog and charges nothing.
    /// </summary>
    public static bool Buy(Device device, int price, Action<MyPlayerData> recordPurchase)
    {
        var record = GameManager.Instance.myPlayerData;
        if (record.GetCoins() < price)
        {
            NotEnoughCoins.Show(device);
            return false;
        }
        record.addCoinsRequest(-price);
        recordPurchase(record);
        return true;
    }

    /// <summary>Whether the record's "Chats" or "Emoji" list owns item <paramref name="index"/>.</summary>
    public static bool Owns(string key, int index) =>
        GameManager.Instance.myPlayerData.data?.GetValueOrDefault(key) is { Length: > 0 } bought && MyPlayerData.OwnsPack(bought, index);

    public static void ShowOwned(Button? button, Text? label)
    {
        if (button is not null) button.Interactable = false;
        if (label is not null) label.Value = OwnedLabel;
    }
}
