/*
 * Buys a chat pack and an emoji pack by tapping through the shop, then checks them in three
 * places: the local coin balance, the record on the server, and the pickers of a second device
 * started afterwards. The two devices share only the server and one Preferences object, so
 * whatever the second one offers came through those.
 */
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Menu;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests;

public class ShopPurchaseTests
{
    private static void Tap(OnlineDevice device, GameTestHost host, string path)
    {
        // A wrong path fails here by name instead of as a tap on nothing. The frame that follows
        // lets the tap take effect before the caller looks up the next object, such as a button on
        // a tab just opened.
        device.Device.Input.Tap(device.Device.Find(path) ?? throw new InvalidOperationException($"no object {path}"));
        host.RunFrames(1);
    }

    [Fact]
    public async Task Packs_bought_in_the_shop_are_booked_on_the_server_and_in_the_next_runs_picker()
    {
        await using var server = await TestServer.StartAsync();
        var preferences = new Preferences();
        // The block disposes the first device before the second starts with the same preferences,
        // so the two runs never overlap.
        await using (var first = new OnlineDevice(server.BaseAddress, "first-run", preferences))
        {
            var host = new GameTestHost(first.Device);
            first.LogInAndLoad(host);
            first.Within(() => ShopScreen.Open(first.Device, ShopScreenController.ChatTab));
            host.RunFrames(2);
            Tap(first, host, ShopScreen.ObjectName + "/Body/ChatPacks/Content/ChatPack0/BuyButton");
            Tap(first, host, ShopScreen.ObjectName + "/Body/EmojiTab");
            Tap(first, host, ShopScreen.ObjectName + "/Body/EmojiPacks/Content/EmojiPack0/BuyButton");
            // Both packs together cost 2000, and the local balance shows it without waiting for
            // the server.
            Assert.Equal(StaticStrings.initCoinsCountGuest - 2000, first.Record.GetCoins());
            // The pattern always matches and only names the result, so that all three keys are
            // compared within one read of the record.
            host.RunUntilWithin(() => first.ReadServerRecord(host) is var stored
                && stored[MyPlayerData.ChatsKey] == ";'0'" && stored[MyPlayerData.EmojiKey] == ";'0'"
                && stored[MyPlayerData.CoinsKey] == (StaticStrings.initCoinsCountGuest - 2000).ToString(System.Globalization.CultureInfo.InvariantCulture),
                "the purchases and the coins on the server");
        }

        // The same device identity, started again, loads the record with the packs.
        await using var next = new OnlineDevice(server.BaseAddress, "next-run", preferences);
        var nextHost = new GameTestHost(next.Device);
        next.LogInAndLoad(nextHost);
        var phrases = ChatPhrases.Available(next.Record);
        Assert.Equal(StaticStrings.chatMessages.Concat(StaticStrings.chatMessagesExtended[0]), phrases);
        // The expected emoji are the indexes 0 to 23, in that order.
        Assert.Equal(Enumerable.Range(0, 24), ChatPhrases.AvailableEmoji(next.Record, ShopScreen.EmojiPerPack, ShopScreen.PacksCount));
    }
}
