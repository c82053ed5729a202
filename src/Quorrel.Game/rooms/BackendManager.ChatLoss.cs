using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;

namespace Quorrel.Game.Board;

// The chat service's connection: its client reconnects at once by itself, so one drop is only logged; when that
// immediate reconnection fails too, the connection-lost dialog says the chat connection is gone.
public sealed partial class BackendManager
{
    /// <summary>The dialog's words when the chat service's connection cannot be made again, followed by the cause.</summary>
    public const string ChatConnectionLost = "The connection to the chat service (friends and invitations) was lost: ";

    private IChatService? chatWatchedForLoss;
    private bool chatDropped;

    private void ListenForChatLoss(IChatService chat)
    {
        if (ReferenceEquals(chatWatchedForLoss, chat)) return;
        chatWatchedForLoss = chat;
        chat.Connected += () => chatDropped = false;
        chat.Disconnected += OnChatDisconnected;
    }

    private void OnChatDisconnected(string reason)
    {
        // A user switch destroys this component and ends the chat on purpose.
        if (IsDestroyed || reason == ConnectionReasons.ClosedByClient) return;
        if (!chatDropped)
        {
            chatDropped = true;
            Debug.Log("The chat service disconnected (" + reason + "); reconnecting.");
            return;
        }
        ConnectionLostController.Show(ChatConnectionLost + reason);
    }
}
