using System.Globalization;
using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;

namespace Quorrel.Game.Board;

// Presence and invitations over the chat service: friends' statuses for the friends list, challenges sent to
// friends as private messages, and received challenges shown in the invitation dialog.
public sealed partial class BackendManager
{
    private IChatService? listenedChat;

    /// <summary>
    /// Sends a friend the challenge to a private table. <paramref name="message"/> is the bet and the room name
    /// joined by ";" (<see cref="InvitationText.Message"/>). False when the chat service is not connected.
    /// </summary>
    public bool challengeFriend(string id, string message)
    {
        if (GameManager.Instance.chatClient is not { CanChat: true } chat)
        {
            Debug.Log($"Challenge to {id} not sent: the chat service is not connected.");
            return false;
        }
        chat.SendPrivateMessage(id, InvitationText.Format(GameManager.Instance.nameMy, message));
        return true;
    }

    /// <summary>A watched user's status: kept for the friends list, and shown at once when the list is open.</summary>
    public void OnStatusUpdate(string user, int status)
    {
        if (IsDestroyed) return;
        var game = GameManager.Instance;
        var text = status.ToString(CultureInfo.InvariantCulture);
        if (game.friendsStatuses.FirstOrDefault(entry => entry[0] == user) is { } known) known[1] = text;
        else game.friendsStatuses.Add([user, text]);
        if (game.friendsMenu is FriendsMenu { IsDestroyed: false } menu) menu.updateFriendStatus(status, user);
    }

    /// <summary>A private message: an invitation to a private table opens the invitation dialog; anything else is ignored.</summary>
    public void OnPrivateMessage(string sender, string message)
    {
        if (IsDestroyed || sender == BackendId || !InvitationText.IsInvitation(message)) return;
        if (!InvitationText.TryParse(message, out var invitation, out var problem))
        {
            Debug.Log($"Invitation from {sender} ignored: {problem}.");
            return;
        }
        InvitationDialogView.Ensure(Device).showInvitationDialog(0, invitation!.InviterName, invitation.BetText, invitation.RoomName, 0);
    }

    // Once per component and chat client; a component made after a user switch listens again.
    private void ListenToChat(IChatService chat)
    {
        if (ReferenceEquals(listenedChat, chat)) return;
        listenedChat = chat;
        // Made now, while the device's room service is the online one.
        InvitationDialogView.Ensure(Device);
        chat.StatusUpdated += OnStatusUpdate;
        chat.PrivateMessageReceived += OnPrivateMessage;
    }
}
