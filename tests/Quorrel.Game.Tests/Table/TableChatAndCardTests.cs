/*
 * Checks chat, phrase packs, player cards and friend requests at a running table. TableFixture
 * gives each person a device, a backend and a room connection; Table(0) is the table as P0 sees it
 * and Table(1) as P1 does. An action runs through Within on one device, frames then carry its
 * events across, and the result is read on the other. Where a table is needed, RecordingMiniGame
 * takes the place of the real board, so only the table's own rules are at work.
 */
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Game.Tests.Table;

public class TableChatAndCardTests
{
    /// <summary>
    /// Single throws if the id is missing or occurs twice, and the bubble must be visible before
    /// its text counts, since a hidden one could still hold an earlier message.
    /// </summary>
    private static string BubbleText(GameGUIController gui, string playerId)
    {
        var player = gui.playerObjects.Single(p => p.id == playerId);
        Assert.True(player.ChatBubble!.ActiveSelf);
        return player.ChatBubbleText!.GetComponent<Text>()!.Value;
    }

    [Fact]
    public void A_bought_phrase_reaches_the_others_and_a_second_message_replaces_the_first()
    {
        // The text ";'1'" records phrase pack 1 as owned. It is set before the table starts
        // playing, so the bought phrase is there when the chat is used.
        var table = new TableFixture(people: 2, bots: 0, board: _ => new RecordingMiniGame(),
            prepare: (_, state) => state.myPlayerData.data![MyPlayerData.ChatsKey] = ";'1'").UntilPlaying();
        var chat = table.Devices[0].FindComponent<ChatWindowController>()!;

        // This phrase contains a semicolon, the same sign that separates text and sender in a chat
        // event, so it also shows that the phrase arrives whole.
        table.Within(0, () => chat.SendMessageEvent(";D"));
        table.Host.RunFrames(2);
        Assert.Equal(";D", BubbleText(table.Table(1), "P0"));

        table.Within(0, () => chat.SendMessageEvent("Hello"));
        table.Host.RunFrames(2);
        Assert.Equal("Hello", BubbleText(table.Table(1), "P0"));
        // On the sender's own table the local player has slot 0, so the message appears there too.
        Assert.Equal("Hello", table.Table(0).PlayersChatBubblesText[0].GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The content is the text followed by the sender's id. The first case comes from P0 but claims
    /// P1; the second names the right sender but carries text outside the phrase tables. The log
    /// entry shows which rule rejected it.
    /// </summary>
    [Theory]
    [InlineData("Hi;P1", "names sender")]
    [InlineData("anything I like;P0", "is not one of the game's phrases")]
    public void A_chat_event_speaking_for_another_player_or_with_free_text_shows_nothing(string content, string logged)
    {
        var table = new TableFixture(people: 2, bots: 0, board: _ => new RecordingMiniGame()).UntilPlaying();
        // Raised directly in the room, past the chat window, so the receiving table has to do the
        // checking.
        table.Rooms[0].RaiseEvent((byte)RoomEventCode.SendChatMessage, RoomEventContent.Of(content));
        table.Host.RunFrames(2);

        Assert.All(table.Table(1).PlayersChatBubbles, bubble => Assert.False(bubble.ActiveSelf));
        Assert.True(table.Devices[1].Log.Contains(logged));
    }

    [Fact]
    public void Offline_a_phrase_shows_only_in_the_local_bubble()
    {
        // Only device 0 is offline. The other one still plays normally, so its hidden bubbles show
        // that nothing was sent.
        var table = new TableFixture(people: 2, bots: 0, board: _ => new RecordingMiniGame(),
            prepare: (i, state) => state.offlineMode = i == 0).UntilPlaying();
        var chat = table.Devices[0].FindComponent<ChatWindowController>()!;
        table.Within(0, () => chat.SendMessageEvent("Hi"));
        table.Host.RunFrames(2);

        Assert.True(table.Table(0).PlayersChatBubbles[0].ActiveSelf);
        Assert.All(table.Table(1).PlayersChatBubbles, bubble => Assert.False(bubble.ActiveSelf));
    }

    [Fact]
    public void The_picker_offers_the_free_phrases_and_the_phrases_and_emoji_of_owned_packs()
    {
        var plain = new MyPlayerData(new Dictionary<string, string> { ["Emoji"] = "" }, myData: false);
        Assert.Equal(18, ChatPhrases.Available(plain).Count);
        // Without a purchase the first pack of 12 emoji, numbers 0 to 11, is available.
        Assert.Equal(Enumerable.Range(0, 12), ChatPhrases.AvailableEmoji(plain, 12, 6));

        var buyer = new MyPlayerData(new Dictionary<string, string> { ["Chats"] = ";'5'", ["Emoji"] = ";'0';'3'" }, myData: false);
        // Bought phrases come after the 18 free ones, so the range from 18 on is exactly pack 5.
        Assert.Equal(["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"], ChatPhrases.Available(buyer)[18..]);
        // Integer division by the pack size of 12 turns an emoji number into its pack. Pack 0 is
        // free, so the bought numbers are shifted by one: '0' gives pack 1 and '3' gives pack 4.
        var packs = ChatPhrases.AvailableEmoji(buyer, 12, 6).Select(e => e / 12).Distinct();
        Assert.Equal([0, 1, 4], packs);
    }

    /// <summary>
    /// 3 of 8 is 37.5 and rounds up to the even 38, while 1 of 8 is 12.5 and rounds down to the
    /// even 12. Without any games the rate is 0%, as there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(3, 8, "38%")]
    [InlineData(1, 8, "12%")]
    [InlineData(3, 0, "0%")]
    [InlineData(0, 5, "0%")]
    public void Win_rates_round_half_to_even(int wins, int games, string shown)
    {
        Assert.Equal(shown, PlayerInfoController.WinRate(wins, games));
    }

    [Fact]
    public void A_card_shows_the_record_and_opens_for_no_one_who_has_finished()
    {
        var table = new TableFixture(people: 2, bots: 1, board: _ => new RecordingMiniGame()).UntilPlaying();
        table.Host.RunFrames(2);
        var gui = table.Table(0);
        var card = gui.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;

        table.Within(0, () => gui.ButtonClick("P1"));
        Assert.True(card.window!.ActiveSelf);
        Assert.Equal("Person 1", card.playername!.Value);
        Assert.Equal(("10000", "3", "38%"), (card.CurrentMoneyValue!.Value, card.GamesWonValue!.Value, card.WinRateValue!.Value));
        Assert.True(card.addFriendButton!.ActiveSelf);
        // Closed by hand, so that the window being inactive at the end can only mean that the
        // second click did not open it.
        card.window.SetActive(false);

        table.Within(0, () => gui.SetFinishGame("_BOT1", me: false));
        table.Within(0, () => gui.ButtonClick("_BOT1"));
        Assert.False(card.window.ActiveSelf);
    }

    /// <summary>
    /// Setting 0 allows requests and 1 turns them off. It decides only whether the target sees the
    /// dialog; the sender's backend stores the friend in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_friend_request_is_stored_and_offered_to_its_target_unless_requests_are_off(int requestsSetting, bool offered)
    {
        var table = new TableFixture(people: 2, bots: 0, board: _ => new RecordingMiniGame(),
            prepare: (i, _) => table_SetFriendRequests(i, requestsSetting)).UntilPlaying();
        var gui = table.Table(0);
        // The card is opened first because the add button has no argument and acts on the player
        // whose card is showing.
        table.Within(0, () =>
        {
            gui.ButtonClick("P1");
            gui.AddFriendButtonClick();
        });
        table.Host.RunFrames(3);

        Assert.Equal(["P1"], table.Backends[0].Friends);
        Assert.True(gui.addedFriendWindow!.ActiveSelf);
        var dialog = table.Table(1).invitiationDialog!;
        Assert.Equal(offered, dialog.ActiveSelf);
        // With requests turned off no dialog opened, so there is nothing to accept and the
        // remaining steps do not apply.
        if (!offered) return;
        var request = dialog.GetComponent<ChatListener2>()!;
        Assert.Equal("P0", request.friendID);
        Assert.Equal("Person 0 want to add you to Friends", request.text!.Value);

        // Accepting adds the sender back; the notice tells the outcome, and a refusal is not reported as success.
        table.Within(1, request.accept);
        table.Host.RunFrames(30);
        Assert.Equal(["P0"], table.Backends[1].Friends);
        Assert.False(dialog.ActiveSelf);
        var notice = table.Table(1).addedFriendWindow!;
        Assert.True(notice.ActiveSelf);
        Assert.Equal("Person 0 is now your friend.", notice.GetComponentInChildren<Text>()!.Value);
        table.Backends[1].FailWith = new BackendError("too_large", "Your friends list is full.");
        // Accepting closed the dialog, so it is shown again for the attempt that the backend
        // refuses.
        table.Within(1, () => request.showInvitationDialog("P0", "Person 0", null));
        table.Within(1, request.accept);
        table.Host.RunFrames(3);
        Assert.Equal("Person 0 could not be added as a friend. Your friends list is full.", notice.GetComponentInChildren<Text>()!.Value);

        // Writes the setting only on device 1, the request's target. It relies on prepare being
        // run with that device entered, because it goes through Device.Current.
        static void table_SetFriendRequests(int device, int setting)
        {
            if (device == 1) Device.Current!.Preferences.SetInt(StaticStrings.FriendsRequestesKey, setting);
        }
    }

    /// <summary>
    /// A bot has no account to befriend, so the player gets the same notice as for a person while
    /// the backend's friends list stays empty.
    /// </summary>
    [Fact]
    public void A_friend_request_to_a_bot_only_shows_the_notice()
    {
        var table = new TableFixture(people: 1, bots: 1, board: _ => new RecordingMiniGame()).UntilPlaying();
        var gui = table.Table(0);
        table.Within(0, () =>
        {
            gui.ButtonClick("_BOT0");
            gui.AddFriendButtonClick();
        });

        Assert.True(gui.addedFriendWindow!.ActiveSelf);
        Assert.Empty(table.Backends[0].Friends);
    }
}
