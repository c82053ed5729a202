using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The bar at the top of the table: leave, the prizes and the rule set; and the chat and tip buttons at the bottom.</summary>
internal static class GameSceneHud
{
    public static void BuildTopBar(ScreenObject canvas, GameGUIController table, Action askToLeave)
    {
        var bar = Place(canvas, "TopBar", 540, 95, 1040, 150);
        AddPanel(bar, ArtPalette.Ink.Fade(0.35f), radius: 40);
        IconButton(bar, "LeaveButton", GameScenePictures.Art.BackIcon, 80, 75, 116, askToLeave);

        // The second prize sits in the middle, where the first moves when a table pays only one prize.
        var first = Prize(bar, "FirstPrize", 280, "1st", ArtPalette.Gold, out var firstText);
        var second = Prize(bar, "SecondPrize", 520, "2nd", ArtPalette.Silver, out var secondText);
        table.firstPrizeObject = first;
        table.SecondPrizeObject = second;
        table.firstPrizeText = firstText;
        table.secondPrizeText = secondText;

        var mode = Place(bar, "Mode", 880, 75, 250, 84);
        AddPanel(mode, GameSceneWidgets.Accent, GameSceneWidgets.AccentDark, 42).BorderColor = Color32.White.Fade(0.5f);
        AddText(Fill(mode, "Text"), GameManager.Instance.mode.ToString().ToUpperInvariant(), 38, Color32.White, bold: true);
    }

    private static ScreenObject Prize(ScreenObject bar, string name, float x, string place, Color32 colour, out Text amount)
    {
        var pill = Place(bar, name, x, 75, 226, 96);
        var panel = AddPanel(pill, Color32.White, Color32.FromHex(0xEDE8F7), 48);
        panel.BorderColor = colour;
        panel.BorderWidth = 6;
        var medal = Place(pill, "Medal", 48, 48, 76, 76);
        AddPanel(medal, colour.Lighten(0.2f), colour.Darken(0.2f), 38);
        AddText(Fill(medal, "Place"), place, 28, ArtPalette.Ink, bold: true);
        amount = Label(pill, "Amount", "", 150, 48, 130, 70, 40, ArtPalette.Ink, bold: true);
        return pill;
    }

    /// <summary>The chat button (its label reads "CHAT" or "X") and the tip shown once the local player has finished.</summary>
    public static Text BuildBottomBar(ScreenObject canvas, GameGUIController table)
    {
        var chat = TextButton(canvas, "ChatButton", ChatWindowController.ClosedLabel, 540, 1812, 300, 110,
            GameSceneWidgets.Accent, table.ShowHideChatWindow);
        var tipButton = TextButton(canvas, "TIPButton", "?", 900, 1812, 110, 110, ArtPalette.Teal, table.TIPButton, 56);
        tipButton.Owner.SetActive(false);
        table.TIPButtonObject = tipButton.Owner;

        var tip = Place(canvas, "TIP", 540, 1660, 900, 150);
        AddPanel(tip, ArtPalette.Ink.Fade(0.9f), radius: 36);
        var text = AddText(Fill(tip, "Text"), "You have finished! Watch the others play on, or leave the table.", 38, Color32.White);
        text.Wrap = true;
        tip.SetActive(false);
        table.TIPObject = tip;
        return chat.Owner.Find("Text")!.GetComponent<Text>()!;
    }
}
