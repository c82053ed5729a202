using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Menu;
using Quorrel.Game.Offline;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// The screens and dialogs that open over a scene (friends, leaderboard, invitations, settings, profile, private
/// code, consent, picture grid), each shown over the scene a player would see it on, filled with sample players
/// since the smoke run has no server; those the menu has buttons for are opened by those buttons. Each is saved as
/// DIR/&lt;view&gt;.png beside the scenes.
/// </summary>
internal static class SocialSmokeViews
{
    private const int FramesPerView = 60;
    /// <summary>
    /// Caps the wait, so a scene that never reports itself loaded can't hang the run; the view is
    /// then opened over whatever is there.
    /// </summary>
    private const int MaxFramesUntilLoaded = 60;
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Where a view opens: over the login scene, over the menu (through its buttons) or at a table.</summary>
    private enum Over
    {
        Login,
        Menu,
        Table,
    }

    private static readonly (string Name, Over Scene, Action<Device> Open)[] Views =
    [
        ("FriendsList", Over.Menu, d => SampleFriends(d)),
        ("FriendsRemoveConfirm", Over.Menu, d =>
        {
            var menu = SampleFriends(d);
            menu.RemoveFriend("F1", "", menu.friendsObjects[1]);
        }),
        ("Leaderboard", Over.Menu, SampleLeaderboard),
        ("InvitationDialog", Over.Login, d => InvitationDialogView.Ensure(d).showInvitationDialog(0, "Ann the Bold", "5000", "04711930", 0)),
        ("InvitationDuringGame", Over.Table, d =>
        {
            UseSampleRecord();
            var dialog = InvitationDialogView.Ensure(d);
            dialog.showInvitationDialog(0, "Ann the Bold", "500", "04711930", 0);
            dialog.hideDialog(ChatListener.Accepted);
        }),
        ("FriendRequestDialog", Over.Table, d =>
            d.FindComponent<GameGUIController>()!.invitiationDialog!.GetComponent<ChatListener2>()!.showInvitationDialog("P1", "Bob Builder", null)),
        ("SettingsWindow", Over.Menu, d =>
        {
            d.Preferences.SetInt(StaticStrings.VibrationsKey, 1);
            d.Preferences.SetInt(StaticStrings.FriendsRequestesKey, 1);
            MenuButtons.Press(d, MenuFeatureButtons.Settings);
        }),
        ("EditProfileWindow", Over.Menu, d =>
        {
            UseSampleRecord();
            MenuButtons.Press(d, MenuFeatureButtons.EditProfile);
        }),
        ("PrivateCodeDialog", Over.Login, d => PrivateCodeDialogView.Open(d)),
        ("PrivateCodeNotFound", Over.Login, d =>
        {
            var dialog = PrivateCodeDialogView.Open(d);
            d.Step(FrameSeconds);
            dialog.field!.Value = "12345678";
            dialog.JoinByRoomID();
        }),
        ("ConsentDialog", Over.Login, d => ConsentDialogView.Build(d)),
        ("PictureGrid", Over.Login, SamplePictureGrid),
    ];

    /// <summary>
    /// Read from the same table that Run walks, so the manifest written before the run names the
    /// same views in the same order.
    /// </summary>
    public static IEnumerable<string> Names => Views.Select(v => v.Name);

    /// <summary>Opens and saves every view; the names of those that failed.</summary>
    public static List<string> Run(Device device, GameWindow window, string directory)
    {
        var failed = new List<string>();
        foreach (var (name, scene, open) in Views)
        {
            var faultsBefore = device.Faults.Count;
            try
            {
                var loaded = false;
                void OnLoaded(string _) => loaded = true;
                device.Scenes.SceneLoaded += OnLoaded;
                if (scene == Over.Table)
                {
                    if (OfflineTable.Start(device, 4, MyGameMode.Classic, StaticStrings.bidValues[0]) is { } refusal)
                        throw new InvalidOperationException(refusal);
                }
                else device.Scenes.LoadScene(scene == Over.Menu ? MenuScene.Name : GameScenes.LoginSplash);
                for (var frame = 0; frame < MaxFramesUntilLoaded && !loaded; frame++) window.StepAndRender(FrameSeconds);
                device.Scenes.SceneLoaded -= OnLoaded;
                using (device.Enter()) open(device);
                for (var frame = 0; frame < FramesPerView && !window.ShouldClose; frame++) window.StepAndRender(FrameSeconds);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"smoke: {name} failed: {e}");
                failed.Add(name);
                continue;
            }
            foreach (var fault in device.Faults.Skip(faultsBefore)) Console.Error.WriteLine($"smoke: {name} failed: {fault}");
            var file = Path.Combine(directory, name + ".png");
            if (!window.SaveFrame(file) || device.Faults.Count > faultsBefore) failed.Add(name);
            else Console.WriteLine($"smoke: {name} -> {file}");
            // Dialogs kept across scene loads would cover the next view; the long-lived components stay.
            using (device.Enter())
                foreach (var kept in device.Stage.Children.Where(c => c.KeptAcrossLoads && c.GetComponent<StayOnTop>() is not null).ToList())
                    kept.DestroyImmediate();
        }
        return failed;
    }

    /// <summary>A record as a new guest has it, so dialogs that check coins or show the name have them.</summary>
    private static void UseSampleRecord()
    {
        var record = MyPlayerData.InitialUserData(false);
        record[MyPlayerData.PlayerName] = "Guest123456";
        GameManager.Instance.myPlayerData = new MyPlayerData(record, myData: true);
    }

    private static FriendsMenu SampleFriends(Device device)
    {
        MenuButtons.Press(device, MenuFeatureButtons.Friends);
        var menu = FriendsMenuView.Ensure(device);
        string[] names = ["Ann the Bold", "Bartholomew Longname", "Chen 陈", "Dana ✨", "عمر"];
        var ids = names.Select((_, i) => "F" + i).ToList();
        menu.addBackendFriends(ids, [.. names.Select(_ => "")], []);
        for (var i = 0; i < names.Length; i++)
        {
            menu.updateName(i, names[i], ids[i]);
            menu.updateFriendStatus(i % 2 == 0 ? 2 : 0, ids[i]);
        }
        menu.AddSocialFriend("Eve from Corvane", "S1", null);
        ShowSampleAvatars(menu.friendsObjects);
        return menu;
    }

    private static void SampleLeaderboard(Device device)
    {
        MenuButtons.Press(device, MenuFeatureButtons.Leaderboard);
        var menu = FriendsMenuView.Ensure(device);
        var game = GameManager.Instance;
        game.nameMy = "You";
        game.avatarMy = AvatarTable.Of(device)[3];
        var ids = Enumerable.Range(0, 12).Select(i => "L" + i).ToList();
        menu.addLeaderboardsToMenu(ids, [.. ids.Select(_ => "")], [], -1);
        for (var i = 0; i < ids.Count; i++)
            menu.updateNameLeaderboards(i, i == 6 ? "You" : "Player " + (char)('A' + i), ids[i], (2_000_000 / (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        menu.showLeaderboards();
        menu.updateMyLeaderboardObject("7");
        ShowSampleAvatars(menu.LeaderboardsObjects);
    }

    /// <summary>
    /// Needs at least one row, since the device is taken from the first. Avatars repeat when there
    /// are more rows than pictures, and a row without an image at AvatarPath is left alone.
    /// </summary>
    private static void ShowSampleAvatars(IReadOnlyList<ScreenObject> rows)
    {
        var avatars = AvatarTable.Of(rows[0].Device);
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Find(FriendsMenu.AvatarPath)?.GetComponent<Image>() is { } image)
            {
                image.Picture = avatars[i % avatars.Count];
                image.Owner.SetActive(true);
            }
    }

    private static void SamplePictureGrid(Device device)
    {
        var container = device.CreateObject("PictureGrid");
        container.Size = device.CanvasSize;
        container.Anchor = container.Pivot = new System.Numerics.Vector2(0f, 0f);
        container.AddComponent(new Panel { Color = new Color32(36, 22, 63), CornerRadius = 0 });
        var avatars = AvatarTable.Of(device);
        for (var k = 0; k < 3; k++)
        {
            // Takes avatars 0, 3 and 6, so the table must hold at least seven.
            var picture = container.AddChild("Picture" + k);
            picture.AddComponent(new Image { Picture = avatars[k * 3], PreserveAspect = true });
        }
        container.AddComponent<ResponsiveUI>().UI = container;
    }
}
