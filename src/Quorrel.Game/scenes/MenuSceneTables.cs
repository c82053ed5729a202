using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using Quorrel.Game.State;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The table selection: the rule set, then online tables at fixed bets (quick play), or, offline, tables against
/// the computer and pass and play.
/// </summary>
internal static class MenuSceneTables
{
    /// <summary>Online quick-play tables: players and bet.</summary>
    public static readonly (int Players, int Fee)[] OnlineTables = [(2, 500), (4, 500), (2, 2000), (4, 2000)];
    /// <summary>Tables against the computer: players and bet.</summary>
    public static readonly (int Players, int Fee)[] ComputerTables = [(2, 500), (4, 500)];

    public static void Build(ScreenObject root, InitMenuScript menu)
    {
        // Below the menu's bar, which keeps showing the player and the coins.
        var canvas = Fill(root, "TablesCanvas");
        AddPanel(Place(canvas, "Backdrop", 540, 1070, 1060, 1680), ArtPalette.Ink.Fade(0.4f), radius: 48);
        IconButton(canvas, "BackButton", Pictures.BackIcon, 110, 310, 120, menu.backToMenuFromTableSelect);
        Label(canvas, "Title", "Choose a table", 560, 310, 700, 100, 64, Color32.White, bold: true).OutlineColor = ArtPalette.Ink;
        ModeChips(canvas, 460);

        var online = Fill(canvas, "OnlineTables");
        Subtitle(online, "Online tables", 590);
        for (var k = 0; k < OnlineTables.Length; k++)
            TableButton(online, "Table" + k, OnlineTables[k], 285 + 510 * (k % 2), 790 + 300 * (k / 2));
        var mill = TextButton(online, MenuFeatureButtons.FortuneWheel, "Fortune wheel", 540, 1420, 600, 120, ArtPalette.Purple, menu.ShowFortuneWheel);
        FortuneWheelBadge.AttachTo(WheelBadge(mill.Owner));
        menu.TheMillButton = mill.Owner;
        menu.featureButtons = new Dictionary<string, Button>(menu.featureButtons) { [mill.Owner.Name] = mill };
        menu.onlineTables = online;

        var offline = Fill(canvas, "OfflineTables");
        Subtitle(offline, "Against the computer", 590);
        for (var k = 0; k < ComputerTables.Length; k++)
            TableButton(offline, "Table" + k, ComputerTables[k], 285 + 510 * k, 790);
        PassAndPlay(offline);
        menu.offlineTables = offline;

        canvas.SetActive(false);
        menu.tablesCanvas = canvas;
    }

    /// <summary>The rule set of the tables below: one of three, Classic to start with.</summary>
    private static void ModeChips(ScreenObject canvas, float y)
    {
        // The class name is needed because this class's own ModeChips hides the imported one.
        // Centres fall at 230, 540 and 850, and a width of 280 leaves gaps of 30.
        var chips = MenuWidgets.ModeChips(canvas, 230, y, 310, 280);
        foreach (var (mode, chip) in chips)
            chip.ValueChanged += on =>
            {
                // Only a chip that turns on stores its rule set; one that reports turning off is
                // ignored, so it cannot overwrite the new choice with its own.
                if (on) GameManager.Instance.mode = mode;
            };
        // The chips show the rule set the game state holds whenever the selection opens.
        canvas.AddComponent(new ModeChipsFollowState(chips));
    }

    /// <summary>The pill at the wheel button's corner that counts down to the free spin, or says it is ready.</summary>
    private static Text WheelBadge(ScreenObject button)
    {
        var badge = Place(button, "FreeSpinBadge", 560, 10, 200, 60);
        AddPanel(badge, ArtPalette.Gold.Lighten(0.2f), ArtPalette.Orange, 30).BorderColor = Color32.White.Fade(0.8f);
        return AddText(Fill(badge, "Text"), "", 30, ArtPalette.Ink, bold: true);
    }

    private static void Subtitle(ScreenObject parent, string text, float y) =>
        Label(parent, "Subtitle", text, 540, y, 900, 80, 48, Color32.White, bold: true).OutlineColor = ArtPalette.Ink;

    private static void TableButton(ScreenObject parent, string name, (int Players, int Fee) table, float x, float y)
    {
        // x and y are the button's centre, but its children count from its own corner: the
        // picture's y of 130 is the middle of the height of 260.
        var obj = Place(parent, name, x, y, 470, 260);
        var panel = AddPanel(obj, WindowTop, WindowBottom, 40);
        panel.BorderColor = Accent;
        panel.BorderWidth = 6;
        // Any player count other than two gets the four-player picture.
        AddImage(Place(obj, "Picture", 110, 130, 170, 170), table.Players == 2 ? Pictures.TableTwoPlayers : Pictures.TableFourPlayers);
        Label(obj, "Players", $"{table.Players} players", 320, 85, 280, 70, 44, ArtPalette.Ink, bold: true);
        var fee = Place(obj, "Fee", 320, 175, 230, 84);
        AddPanel(fee, ArtPalette.Gold.Lighten(0.2f), ArtPalette.Orange, 42).BorderColor = Color32.White.Fade(0.7f);
        AddImage(Place(fee, "Coin", 40, 42, 64, 64), Pictures.Coin);
        Label(fee, "Amount", UpdateCoinsFrameValue.Format(table.Fee), 140, 42, 140, 64, 38, ArtPalette.Ink, bold: true);
        // startGame is attached as a listener without arguments, so the table's numbers must
        // already be on the component.
        var choice = obj.AddComponent(new SelectedTabluButtonClicked { tableNumber = table.Players, fee = table.Fee });
        obj.AddComponent<Button>().AddListener(choice.startGame);
    }

    private static void PassAndPlay(ScreenObject offline)
    {
        var panel = Place(offline, "PassAndPlay", 540, 1370, 980, 640);
        var back = AddPanel(panel, WindowTop, WindowBottom, 48);
        back.BorderColor = ArtPalette.Green;
        back.BorderWidth = 8;
        Label(panel, "Title", "Pass and play", 490, 70, 800, 80, 54, ArtPalette.Ink, bold: true);
        Label(panel, "Text", "Take turns at this window, no coins at stake.", 490, 140, 860, 60, 34, ArtPalette.Ink.Fade(0.75f));
        // Added before the buttons because their click actions are methods of this very instance;
        // the text and toggle it works with are assigned to it as they are built.
        var setup = panel.AddComponent<PassAndPlaySetup>();
        Label(panel, "PeopleLabel", "People", 200, 260, 260, 70, 44, ArtPalette.Ink, bold: true);
        setup.MinusButton = IconButton(panel, "MinusButton", Pictures.MinusIcon, 470, 260, 110, setup.FewerPeople);
        var count = Place(panel, "People", 610, 260, 140, 100);
        AddPanel(count, Accent.Fade(0.12f), radius: 30);
        setup.peopleText = AddText(count, PassAndPlaySetup.MinPeople.ToString(CultureInfo.InvariantCulture), 60, ArtPalette.Ink, bold: true);
        setup.PlusButton = IconButton(panel, "PlusButton", Pictures.PlusIcon, 750, 260, 110, setup.MorePeople);
        setup.botsToggle = Chip(panel, "BotsToggle", "Bots in empty seats", 490, 400, 620, ArtPalette.Teal);
        // A chip is built switched off, so this makes filling empty seats with bots the starting
        // choice, without raising a change event.
        setup.botsToggle.SetIsOnWithoutNotify(true);
        TextButton(panel, "StartButton", "Start", 490, 545, 460, 120, ArtPalette.Green, setup.StartGame, 52);
    }

    /// <summary>Sets the chips from the game state's rule set each time they are shown.</summary>
    private sealed class ModeChipsFollowState((MyGameMode Mode, Toggle Chip)[] chips) : Component
    {
        /// <summary>
        /// Setting the chips without notice keeps their ValueChanged handlers from writing to the
        /// game state while it is only being read. Each chip has a different rule set, so at most
        /// one matches.
        /// </summary>
        protected override void OnEnable()
        {
            foreach (var (mode, chip) in chips) chip.SetIsOnWithoutNotify(mode == GameManager.Instance.mode);
        }
    }
}
