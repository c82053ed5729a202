/*
 * Pins down how the in-process room service treats connections, the lobby, rooms, events, a change
 * of master and time in the background. A RelayFixture gives each simulated client a service,
 * relay[i], and a Host whose frames deliver the notifications. ConnectAll takes the clients to the
 * lobby and SeatAll puts them into one room. Requests such as CreateRoom and JoinRoom show their
 * result only after frames have run, so tests subscribe their handlers, make the request, run
 * frames and then look. Received[i] collects the events that reached client i.
 */
using Quorrel.Game.Platform;
using Quorrel.Game.Platform.InProcess;
using Quorrel.Protocol.Rooms;

namespace Quorrel.Game.Tests.Platform;

public class InProcessRoomServiceTests
{
    /// <summary>
    /// Each step needs its own frame: the first brings the master server, the second the lobby and,
    /// after the request, a third the room.
    /// </summary>
    [Fact]
    public void Requests_take_effect_for_the_device_only_when_the_notification_arrives()
    {
        var relay = new RelayFixture(1);
        relay[0].Connect(RelayFixture.Settings, new ServiceAuthentication(RelayFixture.AccountId(0), "token"));
        Assert.False(relay[0].IsConnectedToMaster);

        relay.Host.RunFrames(1);
        Assert.True(relay[0].IsConnectedToMaster);
        relay.Host.RunFrames(1);   // the lobby join was asked for on arrival at the master server
        Assert.True(relay[0].InLobby);

        relay[0].CreateRoom(null, RelayFixture.PublicRoom("m", 2));
        Assert.False(relay[0].InRoom);
        // While the creation is under way the client still counts as in the lobby; InLobby and
        // InRoom change over together when the frame runs.
        Assert.True(relay[0].InLobby);
        relay.Host.RunFrames(1);
        Assert.True(relay[0].InRoom);
        Assert.False(relay[0].InLobby);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Events_reach_every_other_member_in_the_order_sent_and_never_the_sender(int devices)
    {
        var relay = new RelayFixture(devices).ConnectAll().SeatAll();
        Assert.All(relay.Services, s => Assert.Equal(devices, s.Players.Count));

        // The code 50 + d tells the receiver which device sent an event. The content goes through
        // three kinds in turn, so device 1 sends the number 0, then the text "1;1", then no
        // content, then the number 3.
        for (var round = 0; round < 20; round++)
            for (var d = 0; d < devices; d++)
                relay[d].RaiseEvent((byte)(50 + d), round % 3 == 0 ? RoomEventContent.Of(round) : round % 3 == 1 ? RoomEventContent.Of($"{round};{d}") : RoomEventContent.None);
        // One frame has to deliver the whole backlog, which for four devices is 20 × 3 = 60 events
        // to each receiver.
        relay.Host.RunFrames(1);

        for (var receiver = 0; receiver < devices; receiver++)
        {
            var received = relay.Received[receiver];
            Assert.Equal(20 * (devices - 1), received.Count);
            Assert.DoesNotContain(received, e => e.Code == 50 + receiver);
            for (var sender = 0; sender < devices; sender++)
            {
                if (sender == receiver) continue;
                var fromSender = received.Where(e => e.Code == 50 + sender).ToList();
                // The sender's actor number is looked up in the receiver's own player list, so the
                // event and that list must agree about who sent it.
                var actor = relay[receiver].Players.Single(p => p.UserId == RelayFixture.AccountId(sender)).ActorNumber;
                Assert.All(fromSender, e => Assert.Equal(actor, e.Sender));
                // Builds the sent sequence again with the same formula as the sending loop, so the
                // two must change together. The comparison goes by position and fails if events of
                // one sender are swapped, lost or doubled.
                Assert.Equal(Enumerable.Range(0, 20).Select(round => round % 3 == 0 ? RoomEventContent.Of(round) : round % 3 == 1 ? RoomEventContent.Of($"{round};{sender}") : RoomEventContent.None),
                    fromSender.Select(e => e.Content));
            }
        }
    }

    [Fact]
    public void An_event_the_protocol_refuses_is_logged_and_not_sent()
    {
        var relay = new RelayFixture(2).ConnectAll().SeatAll();

        // One character over the limit, so this is the shortest text that gets refused.
        relay[0].RaiseEvent(175, RoomEventContent.Of(new string('x', RoomEventCodec.MaxTextLength + 1)));
        // A valid event with the same code follows at once; its arrival shows that a refusal
        // neither throws nor blocks later events.
        relay[0].RaiseEvent(175, RoomEventContent.Of("Hi;" + RelayFixture.AccountId(0)));
        relay.Host.RunFrames(1);

        Assert.Equal([RoomEventContent.Of("Hi;" + RelayFixture.AccountId(0))], relay.Received[1].Select(e => e.Content));
        Assert.True(relay.Host.Device.Log.Contains("event 175 not sent"));
    }

    [Fact]
    public void Members_have_actor_numbers_and_account_nicknames_and_the_creator_is_master()
    {
        var relay = new RelayFixture(3).ConnectAll().SeatAll();

        foreach (var service in relay.Services)
        {
            // Actor numbers start at 1 and follow the order of the devices, and each member must
            // see the same list.
            Assert.Equal([1, 2, 3], service.Players.Select(p => p.ActorNumber));
            Assert.Equal([RelayFixture.AccountId(0), RelayFixture.AccountId(1), RelayFixture.AccountId(2)], service.Players.Select(p => p.NickName));
            Assert.Single(service.Players, p => p.IsLocal);
            Assert.Equal("6;1.5", service.RoomProperties["bt"]);
            Assert.Equal(1, service.RoomProperties["fp"]);
        }
        // Device 0 has actor number 1 and is the only master; the other two must agree that they
        // are not.
        Assert.True(relay[0].IsMasterClient);
        Assert.False(relay[1].IsMasterClient || relay[2].IsMasterClient);
    }

    [Fact]
    public void When_the_master_leaves_the_next_member_takes_over_and_the_leaver_returns_to_the_lobby()
    {
        var relay = new RelayFixture(3).ConnectAll().SeatAll();
        var switched = new List<int>();
        var left = new List<string>();
        // The two remaining members listen for different things, so both the change of master and
        // the departure are shown to reach others.
        relay[1].MasterClientSwitched += p => switched.Add(p.ActorNumber);
        relay[2].PlayerLeft += p => left.Add(p.UserId);

        relay[0].LeaveRoom();
        // Two frames leave time for the leaver to get back into the lobby, and not just for the
        // others to be told.
        relay.Host.RunFrames(2);

        // Exactly one change is reported, and it names actor 2, the next in order after the
        // leaver.
        Assert.Equal([2], switched);
        Assert.Equal([RelayFixture.AccountId(0)], left);
        Assert.True(relay[1].IsMasterClient);
        Assert.Equal(2, relay[2].Players.Count);
        Assert.False(relay[0].InRoom);
        Assert.True(relay[0].IsConnectedToMaster && relay[0].InLobby);
    }

    [Fact]
    public void Events_are_not_kept_for_players_who_join_later()
    {
        var relay = new RelayFixture(3).ConnectAll();
        relay[0].CreateRoom("04711930", RelayFixture.PublicRoom("x", 4));
        relay.Host.RunFrames(1);
        relay[1].JoinRoom("04711930");
        relay.Host.RunFrames(1);
        relay[0].RaiseEvent(171, RoomEventContent.None);
        // The join is requested after the event was raised but before any frame has delivered it,
        // which is the closest a latecomer can get. Device 1, already seated, receives the event
        // and device 2 does not.
        relay[2].JoinRoom("04711930");
        relay.Host.RunFrames(2);

        Assert.Single(relay.Received[1]);
        Assert.Empty(relay.Received[2]);
        Assert.True(relay[2].InRoom);
    }

    /// <summary>
    /// The second value is a part of the failure message, so each situation must give its own
    /// reason and not just fail.
    /// </summary>
    [Theory]
    [InlineData("unknown", "No room is named")]
    [InlineData("closed", "closed")]
    [InlineData("full", "full")]
    public void Joining_by_name_fails_for_unknown_closed_and_full_rooms(string situation, string reason)
    {
        var relay = new RelayFixture(3).ConnectAll();
        // Room for two, so that the creator and device 1 are enough to fill it.
        relay[0].CreateRoom("12345678", RelayFixture.PublicRoom("x", 2));
        relay.Host.RunFrames(1);
        // No frame runs between closing the room and the join request, so the closing has to count
        // for a request made right after it.
        if (situation == "closed") relay[0].SetRoomOpen(false);
        if (situation == "full")
        {
            relay[1].JoinRoom("12345678");
            relay.Host.RunFrames(1);
        }
        string? failure = null;
        relay[2].JoinRoomFailed += message => failure = message;

        // The unknown case asks for a name that no one created, while the room from above exists
        // and is open.
        relay[2].JoinRoom(situation == "unknown" ? "87654321" : "12345678");
        relay.Host.RunFrames(1);

        Assert.Contains(reason, failure);
        Assert.False(relay[2].InRoom);
    }

    [Fact]
    public void Creating_a_room_under_a_name_in_use_fails_and_a_null_name_is_assigned()
    {
        var relay = new RelayFixture(3).ConnectAll();
        relay[0].CreateRoom("04711930", RelayFixture.PublicRoom("x", 4));
        relay.Host.RunFrames(1);
        string? failure = null;
        var created = false;
        relay[1].CreateRoomFailed += message => failure = message;
        relay[2].CreatedRoom += () => created = true;

        relay[1].CreateRoom("04711930", RelayFixture.PublicRoom("x", 4));
        // Both requests go out before the same frame, so the failure of one must not touch the
        // other.
        relay[2].CreateRoom(null, RelayFixture.PublicRoom("x", 4));
        relay.Host.RunFrames(1);

        Assert.Contains("exists already", failure);
        Assert.True(created);
        // With a null name the service picks one itself, and it has to differ from the name
        // already in use.
        Assert.False(string.IsNullOrEmpty(relay[2].RoomName));
        Assert.NotEqual("04711930", relay[2].RoomName);
    }

    [Fact]
    public void Random_join_takes_only_an_open_visible_room_with_the_same_lobby_property()
    {
        // Devices 0 to 2 each host a room that differs only in its property; devices 3 and 4 do
        // the searching.
        var relay = new RelayFixture(5).ConnectAll();
        relay[0].CreateRoom(null, RelayFixture.PublicRoom("QuickFourPlayer10000", 4));
        relay[1].CreateRoom(null, RelayFixture.PublicRoom("ClassicFourPlayer10000", 4));
        relay[2].CreateRoom(null, RelayFixture.PublicRoom("QuickTwoPlayer10000", 4));
        relay.Host.RunFrames(1);
        var failed = 0;
        relay[3].JoinRandomFailed += () => failed++;

        relay[3].JoinRandomRoom(RelayFixture.Filter("QuickFourPlayer10000"));
        relay.Host.RunFrames(1);
        Assert.Equal(relay[0].RoomName, relay[3].RoomName);

        // The two rooms are ruled out in different ways, one hidden and the other closed. Both
        // still have free places, since they hold two and one of four players, so being full
        // cannot explain the failures.
        relay[0].SetRoomVisible(false);
        relay[1].SetRoomOpen(false);
        // Shares the counter with device 3, whose search succeeded, so the 2 expected at the end
        // are both failures of device 4.
        relay[4].JoinRandomFailed += () => failed++;
        relay[4].JoinRandomRoom(RelayFixture.Filter("QuickFourPlayer10000"));
        relay.Host.RunFrames(1);
        relay[4].JoinRandomRoom(RelayFixture.Filter("ClassicFourPlayer10000"));
        relay.Host.RunFrames(1);

        Assert.Equal(2, failed);
        Assert.False(relay[4].InRoom);
    }

    [Fact]
    public void The_lobby_lists_joinable_rooms_with_their_lobby_properties_only()
    {
        var relay = new RelayFixture(2).ConnectAll();
        // Both keys are named again in the last argument, the list of properties that the lobby
        // may show.
        var privateRoom = new RoomOptions(4, true, true, new Dictionary<string, object> { ["pc"] = 5000, ["rt"] = 1 }, ["pc", "rt"]);
        relay[0].CreateRoom("04711930", privateRoom);
        // The creation and the listing reach different devices, so two frames are allowed before
        // device 1 looks at its list.
        relay.Host.RunFrames(2);

        var listing = Assert.Single(relay[1].RoomList);
        // The creator counts as a player, hence 1 of 4.
        Assert.Equal(("04711930", 1, 4), (listing.Name, listing.PlayerCount, listing.MaxPlayers));
        Assert.Equal(5000, listing.Properties["pc"]);

        // Device 0 asks for a second room without calling LeaveRoom and then closes it. The empty
        // list at the end means that neither room is still offered.
        relay[0].CreateRoom(null, RelayFixture.PublicRoom("m", 4));
        relay.Host.RunFrames(1);
        relay[0].SetRoomOpen(false);
        relay.Host.RunFrames(2);
        Assert.Empty(relay[1].RoomList);
    }

    [Fact]
    public void Clients_of_another_game_version_never_see_the_rooms()
    {
        // Both fixtures share this network, so nothing but the game version keeps their clients
        // apart.
        var network = new InProcessRoomNetwork();
        var first = new RelayFixture(1, network).ConnectAll();
        var other = new RelayFixture(1, network).ConnectAll(RelayFixture.Settings with { GameVersion = "2.0" });
        first[0].CreateRoom("04711930", RelayFixture.PublicRoom("m", 4));
        first.Host.RunFrames(1);
        string? failure = null;
        other[0].JoinRoomFailed += message => failure = message;

        other[0].JoinRoom("04711930");
        // Each fixture has its own Host, so the second client's notifications need frames of that
        // host; running the first one is not enough.
        other.Host.RunFrames(2);

        Assert.Empty(other[0].RoomList);
        Assert.NotNull(failure);
    }

    [Fact]
    public void A_refused_authentication_disconnects_and_the_identity_is_the_authenticated_account()
    {
        // Returns the account id, or null to refuse. "7" with "issued:7" becomes "ACCOUNT-7",
        // while "forged" does not equal "issued:8" and is refused.
        var network = new InProcessRoomNetwork(auth => auth.Token == "issued:" + auth.UserId ? "ACCOUNT-" + auth.UserId : null);
        var relay = new RelayFixture(2, network);
        string? reason = null;
        relay[1].Disconnected += r => reason = r;

        relay[0].Connect(RelayFixture.Settings, new ServiceAuthentication("7", "issued:7"));
        relay[1].Connect(RelayFixture.Settings, new ServiceAuthentication("8", "forged"));
        relay.Host.RunFrames(2);
        relay[0].CreateRoom(null, RelayFixture.PublicRoom("m", 2));
        relay.Host.RunFrames(1);

        // The id comes from the authenticator's answer and not from the "7" that the client sent.
        Assert.Equal("ACCOUNT-7", relay[0].LocalPlayer!.UserId);
        Assert.Contains("refused", reason);
        Assert.False(relay[1].IsConnectedToMaster);
    }

    [Fact]
    public void A_client_in_the_background_past_its_timeout_loses_its_seat()
    {
        var relay = new RelayFixture(2).ConnectAll().SeatAll();
        string? reason = null;
        relay[1].Disconnected += r => reason = r;
        relay[1].BackgroundTimeout = 0.5f;

        relay[1].SetApplicationPaused(true);
        // 0.3 seconds is within the timeout of 0.5, so the seat must still be held.
        relay.Host.RunSeconds(0.3f);
        Assert.Equal(2, relay[0].Players.Count);

        // Brings the time in the background to 0.8 seconds, past the limit of 0.5. The other
        // member then sees one player left, and the paused client learns the reason.
        relay.Host.RunSeconds(0.5f);
        Assert.Single(relay[0].Players);
        Assert.Contains("background", reason);
        Assert.False(relay[1].IsConnectedToMaster);
    }

    [Fact]
    public void Coming_back_in_time_keeps_the_seat()
    {
        var relay = new RelayFixture(2).ConnectAll().SeatAll();
        relay[1].BackgroundTimeout = 0.5f;

        relay[1].SetApplicationPaused(true);
        relay.Host.RunSeconds(0.3f);
        relay[1].SetApplicationPaused(false);
        // Runs well past the 0.5 seconds counted from the pause, so the seat is kept only if
        // coming back stops the countdown.
        relay.Host.RunSeconds(1);

        Assert.Equal(2, relay[0].Players.Count);
        Assert.True(relay[1].InRoom);
    }
}
