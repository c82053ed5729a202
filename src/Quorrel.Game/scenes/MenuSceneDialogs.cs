using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Menu;
using static Quorrel.Game.Scenes.GameSceneWidgets;
using static Quorrel.Game.Scenes.MenuWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The menu's dialogs: not enough coins, the nickname, rating the game and switching the user.</summary>
internal static class MenuSceneDialogs
{
    // Shown for a bet and for a shop pack alike.
    public const string NotEnoughCoinsText = "You need more coins for this. Win coins at the tables against the computer, spin the fortune wheel or watch a video.";
    public const string TooShortText = "Your name needs at least one letter.";
    public const string SwitchUserText = "This device forgets your login. A guest account cannot be opened again afterwards.";

    public static void Build(ScreenObject root, InitMenuScript menu)
    {
        // On the stage, not in the menu, so that it can come in front of the screens opened over the menu (the shop).
        ScreenObject? notEnough = null;
        notEnough = MessageWindow(root.Device.Stage, NotEnoughCoins.ObjectName, "Not enough coins", NotEnoughCoinsText,
            ("OK", Accent, () => notEnough!.SetActive(false)));
        menu.dialog = notEnough;

        NicknameDialog(root, menu);

        ScreenObject? rate = null;
        rate = MessageWindow(root, "RateWindow", "Enjoying Quorrel?", "Tell other players what you think: rate the game in the store.",
            ("Rate now", ArtPalette.Green, menu.QuitApp), ("Later", ArtPalette.Blue, () => rate!.SetActive(false)));
        menu.rateWindow = rate;

        ScreenObject? switchUser = null;
        switchUser = MessageWindow(root, "SwitchUserDialog", "Switch user?", SwitchUserText,
            ("Switch", ArtPalette.Red, menu.switchUser), ("Stay", ArtPalette.Green, () => switchUser!.SetActive(false)));
        menu.switchUserDialog = switchUser;
    }

    private static void NicknameDialog(ScreenObject root, InitMenuScript menu)
    {
        // The window's own close control and the Cancel button share one handler, so both ways out
        // behave alike.
        var window = TitledWindow(root, "ChangeNameDialog", "Your name", 900, 700, out var body, menu.hideChangeDialog);
        menu.inputNewName = Field(body, "NameField", "Nickname", 450, 250, 760, limit: InitMenuScript.MaxNicknameLength);
        var tooShort = Label(body, "TooShort", TooShortText, 450, 370, 760, 70, 36, Color32.FromHex(0xD93025), bold: true);
        // Hidden at first, and the menu script receives the screen object, not the text, because
        // it needs only to show or hide the line; the wording is fixed.
        tooShort.Owner.SetActive(false);
        menu.tooShortText = tooShort.Owner;
        TextButton(body, "CancelButton", "Cancel", 240, 560, 330, 110, ArtPalette.Blue, menu.hideChangeDialog);
        TextButton(body, "SaveButton", "Save", 660, 560, 330, 110, ArtPalette.Green, menu.changeUserName);
        menu.changeDialog = window;
    }
}
