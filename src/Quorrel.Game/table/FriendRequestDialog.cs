using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Table;

/// <summary>Offers to add a player who sent a friend request at the table; accepting adds them to the friends list.</summary>
public sealed class FriendRequestDialog : Component
{
    public Text? message { get; set; }

    public string SenderId { get; private set; } = "";

    public void showInvitationDialog(string senderId, string senderName)
    {
        SenderId = senderId;
        if (message is not null) message.Value = senderName + " wants to be your friend.";
        Owner.SetActive(true);
    }

    public void Accept()
    {
        Owner.SetActive(false);
        var id = SenderId;
        Device.Services.TryGet<IGameBackend>()?.AddFriend(id,
            () => Debug.Log($"Added {id} as a friend."),
            error => Debug.Log($"Adding {id} as a friend failed: {error.Code} {error.Message}"));
    }

    public void Decline() => Owner.SetActive(false);
}
