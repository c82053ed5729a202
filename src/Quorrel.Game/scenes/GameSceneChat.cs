/*
 * Builds the chat picker as a hidden window with two scroll lists, one for phrases and one for
 * emoji, and connects it to a ChatWindowController. The controller receives the lists, the local
 * seat's speech bubble parts, the chat button's label and two button builders. Nothing is added to
 * the lists here; PhraseButton and EmojiButton make blank buttons when the controller calls them.
 */
using Quorrel.Engine;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Table;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>The quick-chat picker above the chat button: phrases in two columns, the emoji below them.</summary>
internal static class GameSceneChat
{
    private const float Width = 1000;
    private const float Height = 950;
    // The phrase list shows whole rows only, so none looks cut off: its padding, five rows and the gaps between them.
    private const float PhraseRow = 92;
    private const float PhraseGap = 14;
    private const float PhrasePadding = 12;
    private const int PhraseRowsShown = 5;
    /// <summary>
    /// Comes to 2 * 12 + 5 * 92 + 4 * 14 = 540. Changing the row, gap or padding keeps whole rows,
    /// but the window's Height has to be checked by hand.
    /// </summary>
    private const float PhraseListHeight = 2 * PhrasePadding + PhraseRowsShown * PhraseRow + (PhraseRowsShown - 1) * PhraseGap;

    public static ScreenObject Build(ScreenObject canvas, Text chatButtonLabel, GameSceneSeat localSeat, Picture[] emoji)
    {
        // Subtracting half the height fixes the bottom edge at 1740, so a change of Height moves
        // only the top edge, now at 790.
        var window = Place(canvas, "ChatWindow", 540, 1740 - Height / 2, Width, Height);
        var panel = AddPanel(window, WindowTop, WindowBottom, 44);
        panel.BorderColor = Accent;
        panel.BorderWidth = 6;
        Label(window, "Title", "Quick chat", Width / 2, 50, 600, 64, 44, Ink, bold: true);

        var phrases = Place(window, "Phrases", Width / 2, 90 + PhraseListHeight / 2, Width - 40, PhraseListHeight);
        var phraseList = phrases.AddComponent<ScrollList>();
        phraseList.Spacing = PhraseGap;
        phraseList.Padding = PhrasePadding;
        // With a phrase list of 540 this gives a centre of 790 and a span of 650 to 930: 20 below
        // the phrases and 20 above the window's lower edge.
        var emojiView = Place(window, "Emoji", Width / 2, 110 + PhraseListHeight + 140, Width - 40, 280);
        AddPanel(emojiView, Accent.Fade(0.1f), radius: 30);
        var emojiList = emojiView.AddComponent<ScrollList>();

        var chat = window.AddComponent<ChatWindowController>();
        chat.gridView = phrases;
        chat.horizontalEmojiView = emojiView;
        chat.ChatMessageButtonTemplate = PhraseButton;
        chat.ChatEmojiButtonTemplate = EmojiButton;
        chat.ChatButton = chatButtonLabel;
        chat.chatWindow = window;
        chat.myChatBubble = localSeat.Bubble;
        chat.myChatBubbleText = localSeat.BubbleText;
        chat.myChatBubbleImage = localSeat.BubbleImage;
        chat.emojiSprites = emoji;
        window.SetActive(false);
        return window;
    }

    private static ScreenObject PhraseButton(ScreenObject parent)
    {
        var button = parent.AddChild("Phrase");
        // Two buttons and one gap take 2 * 460 + 14 = 934 of the list's 960, which leaves 26 for
        // the padding of 12 on either side. A wider button would break the two columns.
        button.Size = new System.Numerics.Vector2(460, PhraseRow);
        var back = AddPanel(button, Color32.White, Color32.FromHex(0xEFEAF9), 46);
        back.BorderColor = Accent.Fade(0.6f);
        back.BorderWidth = 4;
        button.AddComponent<Button>();
        AddText(Fill(button, "Text"), "", 36, Ink, bold: true);
        return button;
    }

    private static ScreenObject EmojiButton(ScreenObject parent)
    {
        var button = parent.AddChild("Emoji");
        button.Size = new System.Numerics.Vector2(120, 120);
        button.AddComponent<Button>();
        // Has no picture yet, as the builder is not told which emoji the button is for.
        AddImage(Fill(button, "Picture"), null);
        return button;
    }
}
