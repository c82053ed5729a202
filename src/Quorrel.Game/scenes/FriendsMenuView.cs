using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Social;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The friends list and the leaderboard, built hidden into the current scene. <see cref="ShowFriends"/> and
/// <see cref="ShowLeaderboards"/> open them over whatever the scene shows and fetch their rows.
/// </summary>
public static class FriendsMenuView
{
    public const string ObjectName = "FriendsMenu";
    private const float PanelWidth = 1000;
    private const float PanelHeight = 1780;
    private const float RowWidth = 940;

    /// <summary>Opens the friends list (building the screen when this scene has none) and fetches it.</summary>
    public static FriendsMenu ShowFriends(Device device)
    {
        var menu = Ensure(device);
        menu.OpenFriends();
        return menu;
    }

    /// <summary>Opens the coins leaderboard (building the screen when this scene has none) and fetches it.</summary>
    public static FriendsMenu ShowLeaderboards(Device device)
    {
        var menu = Ensure(device);
        menu.OpenLeaderboards();
        return menu;
    }

    /// <summary>The friends list or the leaderboard shows now.</summary>
    public static bool IsShowing(Device device, FriendsMenu.Panel panel) =>
        device.Stage.Find(ObjectName)?.GetComponent<FriendsMenu>() is { } menu
        && (panel == FriendsMenu.Panel.Friends ? menu.friendsMenu : menu.leaderboardsMenu)?.ActiveInHierarchy == true;

    /// <summary>The scene's friends screen, built the first time it is needed.</summary>
    public static FriendsMenu Ensure(Device device)
    {
        // Reuse needs both the object and its FriendsMenu component; if either is missing, a new
        // screen is built.
        if (device.Stage.Find(ObjectName)?.GetComponent<FriendsMenu>() is { } existing) return existing;
        return Build(device.Stage);
    }

    /// <summary>
    /// Does not look for an existing screen, so calling it directly twice on one stage adds two.
    /// Ensure is the way in that avoids this.
    /// </summary>
    public static FriendsMenu Build(ScreenObject stage)
    {
        // Children are placed by their centre, so half the stage size as position and the full
        // size as extent make the root cover the stage.
        var root = Place(stage, ObjectName, stage.Size.X / 2, stage.Size.Y / 2, stage.Size.X, stage.Size.Y);
        var menu = root.AddComponent<FriendsMenu>();
        BuildFriendsPanel(root, menu);
        BuildLeaderboardPanel(root, menu);

        // Added after both panels, so as a later sibling it is drawn over whichever of them is
        // open.
        var confirm = Window(root, "ConfirmDialog", 860, 520, out var confirmBody);
        menu.confirmDialog = confirm;
        menu.confirmDialogText = Label(confirmBody, "Text", "", 430, 170, 760, 200, 48, Ink, bold: true);
        menu.confirmDialogText.Wrap = true;
        TextButton(confirmBody, "CancelButton", "Cancel", 220, 420, 330, 110, Accent, () => confirm.SetActive(false));
        // The action is empty because no friend is chosen at build time. The component keeps the
        // button itself, while Cancel needs only the dialog and is complete here.
        menu.confirmDialogButton = TextButton(confirmBody, "RemoveButton", "Remove", 640, 420, 330, 110, ArtPalette.Red, () => { });

        menu.noticeWindow = GameSceneWindows.Notice(root, "FriendsNotice", "");
        // Notice returns only the window, so its text is looked up among the children. The window
        // is built with an empty message, and noticeText is the handle for setting one.
        menu.noticeText = menu.noticeWindow.GetComponentInChildren<Text>();
        return menu;
    }

    /// <summary>
    /// Fills the friends half of the component's fields. The panel's close action is the
    /// component's own hideFriends, so the component must exist before the panel is built.
    /// </summary>
    private static void BuildFriendsPanel(ScreenObject root, FriendsMenu menu)
    {
        var panel = TitledWindow(root, "FriendsPanel", "Friends", PanelWidth, PanelHeight, out var body, menu.hideFriends);
        menu.friendsMenu = panel;
        menu.filterInputField = Field(body, "Filter", "Search friends", PanelWidth / 2, 210, 900);
        // Centred on 1020 and 1460 high, the list spans 290 to 1750, which leaves 30 below it in
        // the 1780 panel.
        var list = List(body, "List", PanelWidth / 2, 1020, 960, 1460);
        menu.list = list.Owner;
        menu.friendsStatusText = StatusLine(list.Owner);
        // The two builders are easy to swap by mistake: friendTemplate2 makes the row with status,
        // Play and delete, and friendTemplate makes the "Not playing yet" row.
        menu.friendTemplate2 = FriendRow;
        menu.friendTemplate = InviteRow;
    }

    /// <summary>
    /// The local player's own row is a child of the panel body and not of the list, so it stays in
    /// view while the list scrolls.
    /// </summary>
    private static void BuildLeaderboardPanel(ScreenObject root, FriendsMenu menu)
    {
        var panel = TitledWindow(root, "LeaderboardPanel", "Leaderboard", PanelWidth, PanelHeight, out var body, menu.hideLeaderboards);
        menu.leaderboardsMenu = panel;
        // The list spans 180 to 1440 and the own row below it 1530 to 1720, so a taller list has
        // only 90 to grow into.
        var list = List(body, "List", PanelWidth / 2, 810, 960, 1260);
        menu.listLeaderboards = list.Owner;
        menu.leaderboardStatusText = StatusLine(list.Owner);
        menu.leaderboardTemplate2 = LeaderboardRow;

        var own = Place(body, "MyRow", PanelWidth / 2, 1625, 960, 190);
        var backing = AddPanel(own, ArtPalette.Gold.Lighten(0.55f), ArtPalette.Gold.Lighten(0.3f), 40);
        backing.BorderColor = ArtPalette.Gold;
        backing.BorderWidth = 6;
        menu.myLeaderboardPosition = Label(own, "Position", "-.", 85, 95, 130, 80, 52, Ink, bold: true);
        var avatarFrame = Place(own, "Avatar", 230, 95, 140, 140);
        AddPanel(avatarFrame, Color32.White, radius: 70);
        menu.myLeaderboardAvatar = AddImage(Place(avatarFrame, "Picture", 70, 70, 128, 128), GameScenePictures.DefaultAvatar);
        menu.myLeaderboardName = Label(own, "Name", "", 510, 95, 380, 80, 46, Ink, bold: true);
        menu.myLeaderboardName.Align = TextAlign.Left;
        // At x 810 the 250 wide pill ends at 935, inside the row's 960.
        CoinsLabel(own, 960 - 150, 95, out var coins);
        menu.myLeaderboardCoins = coins;
    }

    /// <summary>Loading, empty or failed: one line over the list.</summary>
    private static Text StatusLine(ScreenObject list)
    {
        // Made a child of the list object and sized from it: in a list 960 wide it is 880 wide and
        // centred on 480.
        var status = Label(list, "Status", FriendsMenu.LoadingText, list.Size.X / 2, 160, list.Size.X - 80, 220, 44, Ink.Fade(0.7f));
        status.Wrap = true;
        // Hides the whole object, so showing the line later means activating its Owner; setting
        // the text is not enough.
        status.Owner.SetActive(false);
        return status;
    }

    /// <summary>
    /// Builds an empty row: name and status text are blank, and both button actions do nothing,
    /// since the builder is given only a parent and no friend. The child names come from
    /// FriendsMenu, so rename them through its constants.
    /// </summary>
    private static ScreenObject FriendRow(ScreenObject parent)
    {
        var row = Row(parent, "Friend", 160);
        RowAvatar(row, 85, 80, 124);
        var name = Label(row, FriendsMenu.NamePath, "", 400, 55, 400, 64, 44, Ink, bold: true);
        name.Align = TextAlign.Left;
        var script = row.AddComponent<FriendScript>();
        var dot = Place(row, "StatusIndicator", 215, 112, 26, 26);
        script.statusIndicator = AddPanel(dot, Color32.FromHex(0xB3B8C8), radius: 13);
        script.statusIndicatorText = Label(row, "StatusText", "", 395, 112, 320, 48, 34, Ink.Fade(0.7f));
        script.statusIndicatorText.Align = TextAlign.Left;
        TextButton(row, FriendsMenu.InviteButtonPath, "Play", 745, 80, 200, 96, ArtPalette.Green, () => { }, 42);
        IconButton(row, FriendsMenu.DeleteButtonPath, GameScenePictures.Art.MinusIcon, 885, 80, 84, () => { });
        return row;
    }

    /// <summary>
    /// Shares the name and button paths with FriendRow, so code that looks children up by those
    /// paths works on both kinds of row. It has no FriendScript, status dot or delete button, so
    /// code must not expect them here.
    /// </summary>
    private static ScreenObject InviteRow(ScreenObject parent)
    {
        var row = Row(parent, "Invite", 160);
        RowAvatar(row, 85, 80, 124);
        var name = Label(row, FriendsMenu.NamePath, "", 420, 55, 440, 64, 44, Ink, bold: true);
        name.Align = TextAlign.Left;
        var hint = Label(row, "Hint", "Not playing yet", 420, 112, 440, 48, 34, Ink.Fade(0.7f));
        hint.Align = TextAlign.Left;
        TextButton(row, FriendsMenu.InviteButtonPath, "Invite", 800, 80, 230, 96, ArtPalette.Orange, () => { }, 42);
        return row;
    }

    /// <summary>
    /// The row is 140 high, so its parts sit at y 70, the middle.
    /// </summary>
    private static ScreenObject LeaderboardRow(ScreenObject parent)
    {
        var row = Row(parent, "Entry", 140);
        Label(row, FriendsMenu.PositionPath, "", 70, 70, 120, 70, 46, Ink, bold: true);
        RowAvatar(row, 200, 70, 112);
        var name = Label(row, FriendsMenu.NamePath, "", 470, 70, 380, 70, 44, Ink, bold: true);
        name.Align = TextAlign.Left;
        // The amount text is dropped here because it can be found by FriendsMenu.CoinsPath; the
        // own row keeps its text in a field instead.
        CoinsLabel(row, RowWidth - 140, 70, out _);
        return row;
    }

    /// <summary>
    /// Gives the row a size but no position, so placing it is left to the parent.
    /// </summary>
    private static ScreenObject Row(ScreenObject parent, string name, float height)
    {
        var row = parent.AddChild(name);
        row.Size = new Vector2(RowWidth, height);
        AddPanel(row, Color32.White, Color32.FromHex(0xF4F0FC), 36).BorderColor = Accent.Fade(0.35f);
        return row;
    }

    /// <summary>The coins of a row: a coin on a golden pill, the amount in the row's "CoinsCount" text.</summary>
    private static void CoinsLabel(ScreenObject row, float x, float y, out Text amount)
    {
        var pill = Place(row, "CoinsPill", x, y, 250, 80);
        AddPanel(pill, ArtPalette.Gold.Fade(0.25f), radius: 40);
        AddImage(Place(pill, "Coin", 40, 40, 60, 60), GameScenePictures.Art.Coin);
        // The amount is a child of the row and not of the pill, so CoinsPath is found directly
        // under the row. The shift of 25 to the right makes room for the coin at the pill's left
        // end.
        amount = Label(row, FriendsMenu.CoinsPath, "", x + 25, y, 170, 64, 40, Ink, bold: true);
    }
}
