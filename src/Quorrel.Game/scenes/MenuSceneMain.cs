using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The main menu: the player's bar, the logo, the four kinds of table, quick play and the row of extras.</summary>
internal static class MenuSceneMain
{
    private const float CardSize = 380;

    public static void Build(ScreenObject root, InitMenuScript menu)
    {
        TopBar(root, menu);
        var title = Fill(root, "GameTitle");
        AddImage(Place(title, "Logo", 540, 400, 820, 290), Pictures.Logo);
        Sparkles(title);
        menu.gameTitle = title;

        var canvas = Fill(root, "MenuCanvas");
        // The number selects the kind of table: 0 for two players, 1 for four, 2 for private. The
        // offline card skips the configuration screen and calls playOffline directly.
        Card(canvas, "TwoPlayersButton", Pictures.TableTwoPlayers, "2 Players", 300, 820, CardSize, () => menu.ShowGameConfiguration(0));
        // This card's screen object is kept by the menu script, unlike the other cards, so that it
        // can be reached after building.
        menu.FourPlayerMenuButton = Card(canvas, "FourPlayersButton", Pictures.TableFourPlayers, "4 Players", 780, 820, CardSize,
            () => menu.ShowGameConfiguration(1)).Owner;
        Card(canvas, "PrivateButton", Pictures.TablePrivate, "Private", 300, 1290, CardSize, () => menu.ShowGameConfiguration(2));
        Card(canvas, "OfflineButton", Pictures.TableOffline, "Offline", 780, 1290, CardSize, menu.playOffline);
        TextButton(canvas, "QuickPlayButton", "Quick play", 540, 1610, 700, 130, ArtPalette.Green, () => menu.showSelectTableScene(false), 56);
        BottomRow(canvas, menu);
        menu.menuCanvas = canvas;
    }

    private static void TopBar(ScreenObject root, InitMenuScript menu)
    {
        var bar = Place(root, "TopBar", 540, 110, 1040, 180);
        AddPanel(bar, ArtPalette.Ink.Fade(0.35f), radius: 48);
        // The own picture opens the profile editor (name and avatar); the small pill says so.
        var frame = Place(bar, MenuFeatureButtons.EditProfile, 100, 90, 150, 150);
        AddPanel(frame, Color32.White, Color32.FromHex(0xE4DDF5), 75).BorderColor = ArtPalette.Ink.Fade(0.25f);
        menu.playerAvatar = AddImage(Place(frame, "Avatar", 75, 75, 132, 132), Pictures.Avatars[0]);
        var edit = Place(frame, "EditBadge", 75, 140, 110, 44);
        AddPanel(edit, ArtPalette.Purple, radius: 22).BorderColor = Color32.White.Fade(0.8f);
        AddText(Fill(edit, "Text"), "Edit", 26, Color32.White, bold: true);
        var editProfile = frame.AddComponent<Button>();
        editProfile.AddListener(menu.ShowEditProfile);
        AddFeature(menu, editProfile);

        var nameButton = Place(bar, "NameButton", 385, 90, 380, 110);
        nameButton.AddComponent<Button>().AddListener(menu.showChangeDialog);
        var name = AddText(Place(nameButton, "Name", 190, 38, 380, 64), "", 46, Color32.White, bold: true);
        name.Align = TextAlign.Left;
        name.OutlineColor = ArtPalette.Ink;
        var hint = AddText(Place(nameButton, "Hint", 190, 88, 380, 36), "Tap to change your name", 26, Color32.White.Fade(0.75f));
        hint.Align = TextAlign.Left;
        menu.playerName = name;

        var coins = Place(bar, "Coins", 775, 90, 290, 96);
        var pill = AddPanel(coins, ArtPalette.Gold.Lighten(0.25f), ArtPalette.Orange, 48);
        pill.BorderColor = Color32.White.Fade(0.7f);
        pill.BorderWidth = 4;
        AddImage(Place(coins, "Coin", 48, 48, 84, 84), Pictures.Coin);
        var amount = Label(coins, "Amount", "0", 170, 48, 200, 70, 44, ArtPalette.Ink, bold: true);
        amount.Owner.AddComponent<UpdateCoinsFrameValue>().text = amount;
        menu.coinsText = amount;

        AddFeature(menu, IconButton(bar, MenuFeatureButtons.Settings, Pictures.SettingsIcon, 975, 90, 110, menu.ShowSettings));
    }

    private static void BottomRow(ScreenObject canvas, InitMenuScript menu)
    {
        var row = Place(canvas, "BottomRow", 540, 1800, 1060, 200);
        row.AddComponent<ActiveChildrenRow>().Spacing = 14;
        foreach (var (name, icon, caption, open) in new (string, Picture, string, Action)[]
        {
            (MenuFeatureButtons.Friends, Pictures.FriendsIcon, "Friends", menu.showFriendsMenu),
            (MenuFeatureButtons.Leaderboard, Pictures.LeaderboardIcon, "Top players", menu.showLeaderboards),
            (MenuFeatureButtons.Shop, Pictures.ShopIcon, "Shop", menu.ShowShop),
            (MenuFeatureButtons.VideoAd, Pictures.VideoIcon, "Free coins", menu.ShowRewardedAd),
        })
            AddFeature(menu, IconWithCaption(row, name, icon, caption, open));
        // Shown by the menu only while a video is ready to be watched.
        var video = row.Find(MenuFeatureButtons.VideoAd)!;
        video.SetActive(false);
        menu.videoRewardTextMenu = RewardBadge(video, "Reward");

        var link = IconWithCaption(row, "LinkButton", Pictures.AddFriendIcon, "Link Corvane", menu.LinkToSocial);
        menu.socialLinkReward = RewardBadge(link.Owner, "Reward");
        menu.socialLinkButton = link.Owner;
        var invite = IconWithCaption(row, "InviteButton", Pictures.ShareIcon, "Invite", menu.InviteSocialFriends);
        invite.Owner.Find("Caption")!.AddComponent<InviteRewardTextScript>();
        menu.socialInviteReward = RewardBadge(invite.Owner, "Reward");
        menu.socialInviteFriendsButton = invite.Owner;
        IconWithCaption(row, "RateButton", Pictures.Star, "Rate us", () => menu.rateWindow?.SetActive(true));
        IconWithCaption(row, "SwitchUserButton", Pictures.ExitIcon, "Switch user", menu.askSwitchUser);
    }

    /// <summary>A small gold badge over an icon, for the coins a button earns.</summary>
    private static Text RewardBadge(ScreenObject button, string name)
    {
        var badge = Place(button, name, 130, 18, 120, 50);
        AddPanel(badge, ArtPalette.Gold.Lighten(0.2f), ArtPalette.Orange, 25).BorderColor = Color32.White.Fade(0.8f);
        return AddText(Fill(badge, "Text"), "", 28, ArtPalette.Ink, bold: true);
    }

    private static void AddFeature(InitMenuScript menu, Button button)
    {
        // Builds a new dictionary from the old one and swaps it in, so code already enumerating
        // the old one is not disturbed. Assigning through the indexer means that a second button
        // with the same name replaces the first and does not throw.
        var buttons = new Dictionary<string, Button>(menu.featureButtons) { [button.Owner.Name] = button };
        menu.featureButtons = buttons;
    }

    /// <summary>Twinkles around the logo, each starting at its own moment.</summary>
    private static void Sparkles(ScreenObject title)
    {
        Vector2[] spots = [new(170, 270), new(930, 300), new(120, 520), new(960, 540), new(540, 200)];
        for (var k = 0; k < spots.Length; k++)
        {
            var sparkle = Place(title, "Sparkle" + k, spots[k].X, spots[k].Y, 90, 90);
            AddImage(sparkle, Pictures.Sparkle);
            // The pulse runs 0, 1, 0 over one second. At t = 0 the scale is 0.4 and the alpha 0;
            // at t = 0.5 they are 1.2 and 255. The jump from 90 degrees back to 0 at the loop's
            // end is unseen, because the sparkle is transparent there.
            sparkle.AddComponent<Animator>().AddState(new AnimationClip(MenuEffect.AnimationState, 1f, (obj, t) =>
            {
                var pulse = MathF.Sin(MathF.PI * t);
                obj.Scale = new Vector2(0.4f + 0.8f * pulse);
                obj.Rotation = 90f * t;
                obj.Tint = Color32.White.WithAlpha((byte)(255 * pulse));
            }, loop: true));
            // Added after the state it refers to by name. Nothing here plays the clip; the start
            // is left to this component.
            sparkle.AddComponent<MenuEffect>();
        }
    }
}
