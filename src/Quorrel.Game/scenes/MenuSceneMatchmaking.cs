/*
 * Builds the waiting screen and fills in two components on its holder: ControlAvatars, which gets
 * the opponents' places, the room code and the cancel controls, and SetMyData, which gets the
 * player's own picture and name. The opponents' parts are passed as parallel arrays, where one
 * index means the same place in each. Both components and the menu script share one canvas and one
 * cancel button, so those are created first and linked at the end. The canvas starts hidden, as do
 * the parts that suit only some situations, such as the private room's code.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using Quorrel.Game.Rooms;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The matchmaking screen: the local player against up to three places that fill as opponents arrive, the private
/// room's code with share and start, and the cancel controls.
/// </summary>
internal static class MenuSceneMatchmaking
{
    private const float PlaceSize = 220;
    /// <summary>
    /// The length sets how many places are built, and the order matters: index 0 is the middle, so
    /// a single opponent in the first place stands centred below the player, with 1 to the left and
    /// 2 to the right.
    /// </summary>
    private static readonly float[] PlaceX = [540, 220, 860];

    public static void Build(ScreenObject root, InitMenuScript menu)
    {
        // The holder stays active so the screen registers itself; what the player sees is its canvas.
        var holder = Fill(root, "MatchPlayer");
        var screen = holder.AddComponent<ControlAvatars>();
        var myData = holder.AddComponent<SetMyData>();
        var canvas = Fill(holder, "Canvas");
        AddPanel(canvas, Color32.FromHex(0x4A3AA8), Color32.FromHex(0x1C1552), 0);
        var title = Label(canvas, "Title", "Waiting for players", 540, 170, 900, 100, 64, Color32.White, bold: true);
        title.OutlineColor = ArtPalette.Ink;
        screen.tableText = Label(canvas, "Table", "", 540, 260, 900, 60, 40, Color32.White.Fade(0.85f));

        var own = Place(canvas, "Me", 540, 470, 280, 280);
        AddPanel(own, Color32.White, Color32.FromHex(0xE4DDF5), 140).BorderColor = ArtPalette.Gold;
        myData.avatar = AddImage(Place(own, "Avatar", 140, 140, 240, 240), Pictures.Avatars[0]);
        myData.name = Label(canvas, "MyName", "", 540, 660, 700, 70, 48, Color32.White, bold: true);
        myData.name.OutlineColor = ArtPalette.Ink;
        var versus = Label(canvas, "Versus", "VS", 540, 790, 300, 110, 90, ArtPalette.Gold, bold: true);
        versus.OutlineColor = ArtPalette.Ink;

        // Five arrays with one shared index. Each pass of the loop must fill all of them, or a
        // place would be left with a null entry.
        var avatars = new ScreenObject[PlaceX.Length];
        var images = new Image[PlaceX.Length];
        var names = new Text[PlaceX.Length];
        var searching = new ScreenObject[PlaceX.Length];
        var invites = new ScreenObject[PlaceX.Length];
        for (var slot = 0; slot < PlaceX.Length; slot++)
        {
            // The extra 120 in height leaves room below the round picture for the name or the
            // invite button.
            var place = Place(canvas, "Place" + slot, PlaceX[slot], 1040, PlaceSize, PlaceSize + 120);
            searching[slot] = Searching(place);
            var avatar = Place(place, "Avatar", PlaceSize / 2, PlaceSize / 2, PlaceSize, PlaceSize + 120);
            AddPanel(Place(avatar, "Frame", PlaceSize / 2, PlaceSize / 2, PlaceSize, PlaceSize), Color32.White, Color32.FromHex(0xE4DDF5), PlaceSize / 2);
            images[slot] = AddImage(Place(avatar, "Picture", PlaceSize / 2, PlaceSize / 2, PlaceSize - 30, PlaceSize - 30), Pictures.Avatars[0]);
            names[slot] = Label(avatar, "Name", "", PlaceSize / 2, PlaceSize + 50, 320, 60, 38, Color32.White, bold: true);
            names[slot].OutlineColor = ArtPalette.Ink;
            // A place starts empty: the searching ring is visible and the avatar hidden, to be
            // exchanged when someone takes it.
            avatar.SetActive(false);
            avatars[slot] = avatar;
            // Inviting and the share button next to the room code use the same handler, so both
            // hand out the code in the same way.
            invites[slot] = TextButton(place, "InviteButton", "Invite", PlaceSize / 2, PlaceSize + 50, 220, 84, ArtPalette.Green, screen.ShareCode, 36).Owner;
            invites[slot].SetActive(false);
        }
        screen.OppoAvatar = avatars;
        screen.OppoAvatarImage = images;
        screen.OppoName = names;
        screen.OppoProgressBar = searching;
        screen.InviteToJoinButtons = invites;

        var longWait = Label(canvas, "LongWait", ControlAvatars.LongWaitText, 540, 1280, 900, 110, 38, Color32.White.Fade(0.85f));
        longWait.Wrap = true;
        // The message starts hidden; the screen component receives its object and decides when the
        // wait has become long.
        longWait.Owner.SetActive(false);
        screen.longTimeMessage = longWait.Owner;

        PrivateControls(canvas, screen);
        // Leaving a room and cancelling a search have separate handlers but buttons at the same
        // spot, so one of them must be hidden at any time. The screen starts with Cancel visible.
        screen.CancelButton = TextButton(canvas, "LeaveRoomButton", "Leave room", 540, 1790, 480, 120, ArtPalette.Red, screen.CancelWaitingForPlayer, 48).Owner;
        screen.CancelButton.SetActive(false);
        screen.cancelGameButton = TextButton(canvas, "CancelButton", "Cancel", 540, 1790, 420, 120, ArtPalette.Red, screen.cancelMatching, 48).Owner;

        var failed = MessageWindow(canvas, "FailedToJoinRoom", "Could not join", "", ("OK", Accent, screen.CloseJoinFailed));
        screen.FailedToJoinRoomWindow = failed;
        // The path relies on the window's inner names, Body and then Text. The message is created
        // empty because the reason is known only after a failed attempt.
        screen.failedReasonText = failed.Find("Body/Text")!.GetComponent<Text>();

        var sounds = Pictures.Sounds;
        screen.playerJoin = sounds.PlayerJoined;
        screen.playerLeft = sounds.PlayerLeft;
        screen.matchPlayersCanvas = canvas;
        myData.matchCanvas = canvas;
        myData.controlAvatars = screen;
        // This and the menu's field below point to the same cancel button, so it must already have
        // been created; hiding it through either one affects both.
        myData.backButton = screen.cancelGameButton;
        canvas.SetActive(false);

        // The menu gets the holder and the canvas separately: the first carries the components,
        // the second is the part to show and hide.
        menu.matchPlayer = holder;
        menu.MatchPlayersCanvas = canvas;
        menu.backButtonMatchPlayers = screen.cancelGameButton;
    }

    /// <summary>An empty place: a turning ring around a question mark.</summary>
    private static ScreenObject Searching(ScreenObject place)
    {
        var searching = Place(place, "Searching", PlaceSize / 2, PlaceSize / 2, PlaceSize, PlaceSize);
        AddPanel(searching, Color32.White.Fade(0.15f), radius: PlaceSize / 2);
        Label(searching, "Mark", "?", PlaceSize / 2, PlaceSize / 2, PlaceSize, PlaceSize, 110, Color32.White.Fade(0.8f), bold: true);
        var ring = Place(searching, "Ring", PlaceSize / 2, PlaceSize / 2, PlaceSize, PlaceSize);
        var image = AddImage(ring, Pictures.TimerRing, preserveAspect: false);
        // A fill of 0.3 leaves an arc of 108 degrees visible; a full circle would show no movement
        // when turned.
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.3f;
        // One turn takes 1.2 seconds. The end at 360 degrees looks the same as the start at 0, so
        // the loop has no visible seam, and it is started at once.
        ring.AddComponent<Animator>().AddState(new AnimationClip("Spin", 1.2f, (obj, t) => obj.Rotation = 360f * t, loop: true)).Play("Spin");
        return searching;
    }

    /// <summary>The private room's code with its share button, and the start of the table by hand.</summary>
    private static void PrivateControls(ScreenObject canvas, ControlAvatars screen)
    {
        var group = Fill(canvas, "PrivateRoom");
        var code = Place(group, "Code", 540, 1420, 820, 200);
        var panel = AddPanel(code, WindowTop, WindowBottom, 48);
        panel.BorderColor = ArtPalette.Gold;
        panel.BorderWidth = 8;
        Label(code, "Caption", "Room code", 330, 50, 500, 56, 36, ArtPalette.Ink.Fade(0.75f));
        // Shows the fetching text until the screen component replaces it with a real code.
        screen.RoomIDText = Label(code, "RoomID", ControlAvatars.FetchingText, 330, 130, 560, 100, 76, ArtPalette.Ink, bold: true);
        IconButton(code, "ShareButton", Pictures.ShareIcon, 710, 100, 130, screen.ShareCode);
        screen.startButtonPrivate = TextButton(group, "StartButton", "Start now", 540, 1610, 480, 120, ArtPalette.Green, screen.StartGamePrivate, 50);
        // The whole group is hidden as one object, so the code, its share button and the start
        // button appear only together.
        group.SetActive(false);
        screen.RoomIDObject = group;
    }
}
