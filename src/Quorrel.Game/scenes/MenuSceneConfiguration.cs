using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The game-configuration screen: rule set, bet ladder, the start, and joining a private room by its code.</summary>
internal static class MenuSceneConfiguration
{
    private const float Width = 960;

    /// <summary>What each rule set changes, shown under the choice.</summary>
    public static readonly IReadOnlyDictionary<MyGameMode, string> ModeRules = new Dictionary<MyGameMode, string>
    {
        [MyGameMode.Classic] = "Classic: bring all four pawns home. A six brings a pawn out and rolls again.",
        [MyGameMode.Master] = "Master: your home opens only after you capture a pawn, and two of your pawns on one square block the way.",
        [MyGameMode.Quick] = "Quick: your home opens after your first capture, and the first pawn home wins.",
    };

    public static void Build(ScreenObject root, InitMenuScript menu)
    {
        ScreenObject? screen = null;
        screen = TitledWindow(root, "GameConfiguration", "Two Players", Width, 1420, out var body, () => screen!.SetActive(false));
        var config = screen.AddComponent<GameConfigrationController>();
        config.TitleText = body.Find("Title")!.GetComponent<Text>();

        var rules = Label(body, "Rules", ModeRules[MyGameMode.Classic], Width / 2, 1000, 820, 170, 36, ArtPalette.Ink.Fade(0.8f));
        rules.Wrap = true;
        rules.Owner.AddComponent(new ShowsModeRules(rules));
        var tip = Label(rules.Owner, "Tip", "Seats nobody takes within a few seconds are filled by the computer.", 410, 250, 820, 100, 34,
            Accent);
        tip.Wrap = true;
        foreach (var (mode, chip) in ModeChips(body, 180, 230, 300, 270))
        {
            chip.ValueChanged += on =>
            {
                if (on) rules.Value = ModeRules[mode];
            };
            config.Toggles.Add(chip);
            config.modes.Add(mode);
        }

        Label(body, "BetLabel", "Bet", Width / 2, 370, 400, 70, 46, ArtPalette.Ink, bold: true);
        config.MinusButton = IconButton(body, "MinusButton", Pictures.MinusIcon, 240, 480, 130, config.DecreaseBid);
        var bid = Place(body, "Bid", Width / 2, 480, 320, 120);
        AddPanel(bid, ArtPalette.Gold.Lighten(0.25f), ArtPalette.Orange, 60).BorderColor = Color32.White.Fade(0.8f);
        AddImage(Place(bid, "Coin", 60, 60, 90, 90), Pictures.Coin);
        config.bidText = Label(bid, "Amount", "", 195, 60, 200, 90, 58, ArtPalette.Ink, bold: true);
        config.PlusButton = IconButton(body, "PlusButton", Pictures.PlusIcon, Width - 240, 480, 130, config.IncreaseBid);

        var balance = Place(body, "Balance", Width / 2, 600, 600, 60);
        var caption = AddText(Place(balance, "Caption", 180, 30, 360, 60), "Your coins: ", 36, ArtPalette.Ink.Fade(0.75f));
        caption.Align = TextAlign.Right;
        var coins = AddText(Place(balance, "Amount", 470, 30, 220, 60), "0", 38, ArtPalette.Ink, bold: true);
        coins.Align = TextAlign.Left;
        coins.Owner.AddComponent<UpdateCoinsFrameValue>().text = coins;

        var play = TextButton(body, "PlayButton", "Play", Width / 2, 750, 560, 140, ArtPalette.Green, config.PlayChosenTable, 60);
        config.playButtonText = play.Owner.Find("Text")!.GetComponent<Text>();
        config.privateRoomJoin = PrivateRoomJoin(body, screen, rules.Owner);
        screen.SetActive(false);
        menu.GameConfigurationScreen = screen;
    }

    /// <summary>For a private table, the lower part joins a friend's room by its code in place of the rules.</summary>
    private static ScreenObject PrivateRoomJoin(ScreenObject body, ScreenObject screen, ScreenObject rules)
    {
        var part = Place(body, "PrivateRoomJoin", Width / 2, 1110, Width, 560);
        AddPanel(Place(part, "Line", Width / 2, 0, 800, 4), Accent.Fade(0.3f), radius: 2);
        Label(part, "Title", "Or join a friend's room", Width / 2, 60, 800, 70, 44, ArtPalette.Ink, bold: true);
        var join = part.AddComponent(new EnterPrivateCodeDialogController { closeOnJoin = screen });
        join.inputField = Field(part, "CodeField", "8-digit code", Width / 2, 170, 560, TextFieldContent.Digits, EnterPrivateCodeDialogController.CodeLength).Owner;
        join.confirmationText = Label(part, "Hint", "A room code has 8 digits.", Width / 2, 255, 800, 50, 32, ArtPalette.Ink.Fade(0.7f)).Owner;
        join.failedDialog = Message(part, "NotFound", Width / 2, 265, 820, Color32.FromHex(0xD93025), 80).Owner;
        join.joinButton = TextButton(part, "JoinButton", "Join", Width / 2, 370, 420, 120, ArtPalette.Blue, join.JoinByRoomID, 50).Owner;
        // The rules make way for the code while the part is shown.
        part.AddComponent(new HidesWhileShown(rules));
        part.SetActive(false);
        return part;
    }

    /// <summary>Each visit starts with the rules of the rule set the screen selected.</summary>
    private sealed class ShowsModeRules(Text rules) : Component
    {
        /// <summary>
        /// Runs on every activation, also when the private part gives way to the rules again, so a
        /// text left from an earlier visit is replaced.
        /// </summary>
        protected override void OnEnable() => rules.Value = ModeRules[GameManager.Instance.mode];
    }

    /// <summary>Hides another object while this one is active.</summary>
    private sealed class HidesWhileShown(ScreenObject other) : Component
    {
        /// <summary>
        /// The pair works only through activation: the other object is forced on when this one
        /// goes, whatever its state was before.
        /// </summary>
        protected override void OnEnable() => other.SetActive(false);
        protected override void OnDisable() => other.SetActive(true);
    }
}
