using Quorrel.Engine;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

public sealed partial class GameGUIController
{
    /// <summary>
    /// Opens one of the table's windows in place of the chat picker: windows do not pile up, apart from the notices
    /// that answer what the window in front was for.
    /// </summary>
    public void OpenWindow(ScreenObject window)
    {
        CloseChatWindow();
        window.SetActive(true);
    }

    public void CloseChatWindow()
    {
        if (ChatWindow is { ActiveSelf: true }) ShowHideChatWindow();
    }

    public void ShowHideChatWindow()
    {
        if (ChatWindow is null) return;
        var open = !ChatWindow.ActiveSelf;
        ChatWindow.SetActive(open);
        if (ChatButton is not null) ChatButton.Value = open ? ChatWindowController.OpenLabel : ChatWindowController.ClosedLabel;
    }

    /// <summary>Shows another player's phrase (or emoji when <paramref name="phrase"/> is null) in that player's bubble.</summary>
    private void ShowChatBubble(string senderId, string? phrase, int emoji)
    {
        foreach (var player in playerObjects.Where(p => p.id == senderId))
        {
            if (phrase is not null)
            {
                ChatWindowController.ShowText(player.ChatBubbleText, phrase);
                player.ChatbubbleImage?.SetActive(false);
            }
            else
            {
                player.ChatBubbleText?.SetActive(false);
                ChatWindowController.ShowPicture(player.ChatbubbleImage, emojiSprites[emoji]);
            }
            ChatWindowController.PlayBubble(player.ChatBubble);
        }
    }
}
