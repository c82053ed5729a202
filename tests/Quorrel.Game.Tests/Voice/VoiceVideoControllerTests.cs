using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Table;
using Quorrel.Game.Voice;

namespace Quorrel.Game.Tests.Voice;

/// <summary>The voice/video chat at the table: user ids, where the pictures go, the mute buttons and leaving.</summary>
public class VoiceVideoControllerTests
{
    /// <summary>
    /// Only the last eight hexadecimal digits reach the chat's user id, so Me becomes 1 and the
    /// opponents become 2, 3 and 4.
    /// </summary>
    private const string Me = "AAAAAAAA00000001";
    private static readonly string[] Opponents = ["BBBBBBBB00000002", "CCCCCCCC00000003", "DDDDDDDD00000004"];

    /// <summary>
    /// An id longer than 32 bits keeps its low half: FFFFFFFF000000FF gives 0xFF, which is 255.
    /// Empty or non-hexadecimal text gives 0 instead of throwing, and so does 2^64, the first value
    /// that needs a 17th digit.
    /// </summary>
    [Theory]
    [InlineData("00000000000000FF", 255u)]
    [InlineData("FFFFFFFF000000FF", 255u)]
    [InlineData("12345678FFFFFFFF", 4294967295u)]
    [InlineData("cd107b87ae496c81", 0xAE496C81u)]
    [InlineData("1F", 31u)]
    [InlineData("", 0u)]
    [InlineData("_BOT1", 0u)]
    [InlineData("10000000000000000", 0u)]
    public void StringtoUint_keeps_the_low_32_bits_of_the_hexadecimal_id(string id, uint expected) =>
        Assert.Equal(expected, VoiceVideoController.StringtoUint(id));

    /// <summary>
    /// With four players, seats 3, 4 and 2 put the first opponent's picture in Player3's frame and
    /// the third's in Player2's. The placing join is one less than the player count because the own
    /// picture exists before anyone joins.
    /// </summary>
    public static TheoryData<int, int[], int> Placements => new()
    {
        // count, seat preference of opponents 1..3, the join that places every picture
        { 2, [3], 1 },
        { 3, [2, 4], 2 },
        { 4, [3, 4, 2], 3 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Pictures_move_into_the_seats_frames_once_every_seated_player_is_present(int count, int[] seats, int placingJoin)
    {
        var (table, engine) = PrivateTable(count, seats);
        for (var k = 0; k < count - 1; k++)
        {
            // Checked before each join, the last one included, so an early placing with someone
            // still absent would fail here.
            Assert.Null(Voice(table).p1);
            engine.Join(Uid(Opponents[k]));
        }
        // Checks the data row itself: the loop made count - 1 joins, and the row must name that
        // same join as the placing one.
        Assert.Equal(count - 1, placingJoin);
        var voice = Voice(table);
        // The same constant is expected for two, three and four players, so it marks the placed
        // state and is not a tally of pictures.
        Assert.Equal(VoiceVideoController.PlacedCount, App(table).playercount);
        Assert.Equal(FramePath(1), App(table).p1?.Parent?.Path);
        // The loop below compares only the first count - 1 entries, so p3 and p4 may be unset at
        // smaller tables.
        ScreenObject?[] placed = [App(table).p2, App(table).p3, App(table).p4];
        for (var k = 0; k < count - 1; k++) Assert.Equal(FramePath(seats[k]), placed[k]?.Parent?.Path);
        Assert.Equal(voice.PrivateFrameSize, App(table).p1!.Size);
    }

    [Fact]
    public void A_later_join_counts_on_from_the_placed_count_and_a_rejoined_picture_waits_outside_the_frames()
    {
        var (table, engine) = PrivateTable(4, [3, 4, 2]);
        foreach (var id in Opponents) engine.Join(Uid(id));
        engine.Leave(Uid(Opponents[1]));
        table.Host.RunFrames(1);
        Assert.Equal(VoiceVideoController.PlacedCount - 1, App(table).playercount);
        engine.Join(Uid(Opponents[1]));
        Assert.Equal(VoiceVideoController.PlacedCount, App(table).playercount);
        // Pictures are named after the user id, so this finds the new one only if the old one,
        // which sat in a seat frame, is gone.
        var rejoined = table.Devices[0].Stage.FindDeep(Uid(Opponents[1]).ToString())!;
        Assert.Equal(VoiceVideoController.PictureParentPath, rejoined.Parent!.Path);
        // Leaving does not remove an id from remoteStreams: the second opponent keeps the earlier
        // entry and gets another at the end, four entries for three people.
        Assert.Equal([Uid(Opponents[0]), Uid(Opponents[1]), Uid(Opponents[2]), Uid(Opponents[1])], App(table).remoteStreams);
    }

    [Fact]
    public void A_table_started_on_the_holder_of_a_table_that_was_never_left_counts_its_joins_afresh()
    {
        var (table, engine) = PrivateTable(2, [3]);
        engine.Join(Uid(Opponents[0]));
        // The earlier table ends without the leave path (a scene change from elsewhere); the holder and engine stay.
        table.Within(0, () => table.Devices[0].Scenes.LoadScene(GameScene.Name));
        table.Host.RunFrames(2);
        Seat(table.Devices[0].Preferences, 2, [3]);
        engine.Join(Uid(Opponents[0]));
        Assert.Equal([Uid(Opponents[0])], App(table).remoteStreams);
        Assert.Equal(VoiceVideoController.PlacedCount, App(table).playercount);
        Assert.Equal(FramePath(3), App(table).p2?.Parent?.Path);
        Assert.Equal(FramePath(1), App(table).p1?.Parent?.Path);
    }

    [Fact]
    public void A_missing_picture_keeps_every_picture_where_it_is()
    {
        var (table, engine) = PrivateTable(3, [2, 4]);
        engine.Join(Uid(Opponents[0]));
        engine.Join(Uid(Opponents[2])); // someone not seated: the count is reached, the seated second opponent's picture is missing
        // The first opponent is seated and present, yet the picture still waits under the common
        // parent, so placing is all or nothing.
        Assert.Equal(VoiceVideoController.PictureParentPath, table.Devices[0].Stage.FindDeep(Uid(Opponents[0]).ToString())!.Parent!.Path);
        Assert.Null(App(table).p1);
    }

    [Fact]
    public void The_mute_buttons_switch_the_streams_and_their_pictures_and_twice_is_back_on()
    {
        var (table, engine) = PrivateTable(2, [3]);
        var voice = Voice(table);
        table.Within(0, voice.OnMuteAudio);
        Assert.True(engine.AudioMuted);
        // Same compares by reference, so the button must show the controller's own AudioOff
        // picture and not merely one like it.
        Assert.Same(voice.AudioOff, voice.AudioMuteBtn!.Picture);
        table.Within(0, voice.OnMuteAudio);
        Assert.False(engine.AudioMuted);
        Assert.Same(voice.AudioOn, voice.AudioMuteBtn.Picture);
        table.Within(0, voice.OnMuteVideo);
        Assert.True(engine.VideoMuted);
        Assert.Same(voice.VideoOff, voice.VideoMuteBtn!.Picture);
    }

    [Fact]
    public void The_private_table_joins_the_rooms_code_as_the_own_user_and_asks_for_the_microphone_and_camera()
    {
        // With a refusal HasPermission stays false too, so the controller keeps having a reason to
        // ask.
        var permissions = new AnsweringPermissions(granted: false);
        var (table, engine) = PrivateTable(2, [3], permissions);
        var voice = Voice(table);
        Assert.Equal("04711930", engine.Channel);
        Assert.Equal(Uid(Me), engine.JoinedAs);
        Assert.True(voice.voiceVideoUI!.ActiveSelf);
        // The own picture is the first child of the waiting parent and is named by the decimal
        // user id, here "1".
        Assert.Equal(Uid(Me).ToString(), table.Devices[0].Find(VoiceVideoController.PictureParentPath)!.Children[0].Name);
        Assert.Equal(voice.PrivateFrameSize, voice.Masks[0]!.Owner.Size);
        Assert.Same(voice.PrivateroomBorder, voice.Timer[2]!.Picture);
        // Refused permissions are asked again, one question at a time, while the channel stays joined.
        table.Host.RunFrames(3);
        // Distinct drops the repeated questions but keeps the order of first appearance, so this
        // still checks that the microphone comes before the camera.
        Assert.Equal([DevicePermission.Microphone, DevicePermission.Camera], permissions.Asked.Distinct());
        Assert.False(engine.Left);
    }

    [Fact]
    public void Other_tables_hide_the_panel_keep_round_frames_and_join_no_channel()
    {
        var sdk = new ScriptedVoiceSdk();
        var table = new TableFixture(1, 1, prepare: (_, _) => Device.Current!.Services.Set<IVoiceVideoSdk>(sdk));
        table.UntilPlaying();
        var voice = Voice(table);
        Assert.False(voice.voiceVideoUI!.ActiveSelf);
        Assert.Equal(voice.NormalFrameSize, voice.Masks[1]!.Owner.Size);
        Assert.Same(voice.NormalBorder, voice.Timer[1]!.Picture);
        // All passes on an empty list, so the game may either never ask for an engine or take one
        // without joining a channel.
        Assert.All(sdk.Engines, e => Assert.Null(e.Channel));
    }

    [Fact]
    public void Leaving_the_table_leaves_the_channel_and_ends_the_engine_so_the_next_game_makes_a_new_one()
    {
        var (table, engine) = PrivateTable(2, [3]);
        table.Within(0, () => table.Table(0).LeaveGame(finishWindow: true));
        table.Host.RunFrames(2);
        Assert.True(engine.Left);
        // A destroyed engine is what makes the scripted SDK hand out a new one for the next game.
        Assert.True(engine.Destroyed);
        // The holder service outlives the table; just its reference to the controller must be
        // cleared.
        Assert.Null(table.Devices[0].Services.TryGet<VoiceVideoHolder>()!.App);
        Assert.Null(table.Devices[0].FindComponent<VoiceVideoController>());
    }

    private static (TableFixture Table, ScriptedVoiceEngine Engine) PrivateTable(int count, int[] seats, IDeviceServices? services = null)
    {
        var sdk = new ScriptedVoiceSdk();
        var table = new TableFixture(1, 1, type: MyGameType.Private, prepare: (_, _) =>
        {
            var prefs = Device.Current!.Preferences;
            prefs.SetString(PreferenceKeys.MyTessarinID, Me);
            prefs.SetString(PreferenceKeys.SonariChannelID, "04711930");
            Device.Current.Services.Set<IVoiceVideoSdk>(sdk);
            if (services is not null) Device.Current.Services.Set(services);
        });
        table.Host.RunFrames(2);
        Seat(table.Devices[0].Preferences, count, seats);
        return (table, sdk.Engines.Single());
    }

    /// <summary>The seating the table would write for a table of this many people.</summary>
    private static void Seat(Preferences prefs, int count, int[] seats)
    {
        prefs.SetInt(PreferenceKeys.ActivePlayerCount, count);
        prefs.SetInt(PreferenceKeys.MyIndex, 1);
        for (var k = 1; k < count; k++)
        {
            prefs.SetInt(PreferenceKeys.OpponentSeat(k), seats[k - 1]);
            prefs.SetString(PreferenceKeys.OpponentBackendId(k), Opponents[k - 1]);
        }
    }

    /// <summary>
    /// The name picks the right controller if the stage holds several, and First throws if there is
    /// none.
    /// </summary>
    private static VoiceVideoController Voice(TableFixture table) =>
        table.Devices[0].Stage.GetComponentsInChildren<VoiceVideoController>().First(v => v.Owner.Name == "VoiceVideo");

    private static VoiceVideoController App(TableFixture table) => table.Devices[0].Services.TryGet<VoiceVideoHolder>()!.App!;

    private static uint Uid(string id) => VoiceVideoController.StringtoUint(id);

    private static string FramePath(int seat) => $"GUI/Canvas/Players/Player{seat}/Player/Avatar/Mask";

    /// <summary>Device services that answer permission questions at once and record them.</summary>
    private sealed class AnsweringPermissions(bool granted) : IDeviceServices
    {
        public List<DevicePermission> Asked { get; } = [];
        public string AppIdentifier => "test";
        public void Vibrate() { }
        public void Share(string text, string? pictureFile, Action<bool>? onFinished = null) { }
        public void OpenUrl(string url) { }
        public void OpenStorePage() { }
        public void CaptureScreenshot(string fileName, Action<string>? onSaved = null) { }
        public void DownloadPicture(string url, Action<Picture?> onFinished) => onFinished(null);
        public bool HasPermission(DevicePermission permission) => granted;
        public void RequestPermission(DevicePermission permission, Action<bool> onAnswered)
        {
            Asked.Add(permission);
            // The answer arrives before RequestPermission returns, and after the question is
            // recorded, so a question asked from inside the callback is listed later than this
            // one.
            onAnswered(granted);
        }
        public void Quit() { }
    }
}
