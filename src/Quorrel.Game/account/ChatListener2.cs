using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Account;

/// <summary>
/// A friend request received at the table: offers to add the sender to the own friends. Once the backend has
/// answered, the added-friend notice says whether it worked.
/// </summary>
public sealed class ChatListener2 : Component
{
    public const string ShowAnimation = "AddFriendAnimation";

    public Text? text { get; set; }
    public ScreenObject? okButton { get; set; }
    public ScreenObject? rejectButton { get; set; }
    public ScreenObject? acceptButton { get; set; }
    /// <summary>The notice shown when the backend has answered; its text says the outcome.</summary>
    public ScreenObject? addedFriendWindow { get; set; }

    public string friendID { get; private set; } = "";
    public string senderID { get; private set; } = "";
    public string roomName { get; private set; } = "";
    public string type { get; private set; } = "";
    public string SenderName { get; private set; } = "";

    protected override void Awake() =>
        Owner.GetComponent<Animator>()!.AnimationEnded += state =>
        {
            if (state == ChatListener.HideAnimation) Owner.SetActive(false);
        };

    protected override void Start() => GameManager.Instance.invitationDialog = Owner;

    /// <summary>Offers to add the sender as a friend; the room has no effect.</summary>
    public void showInvitationDialog(string senderId, string senderName, string? room)
    {
        friendID = senderID = senderId;
        SenderName = senderName;
        roomName = room ?? "";
        type = ChatListener.InvitedType;
        okButton?.SetActive(false);
        rejectButton?.SetActive(true);
        acceptButton?.SetActive(true);
        if (text is not null) text.Value = senderName + " want to add you to Friends";
        Owner.SetActive(true);
        Owner.GetComponent<Animator>()?.Play(ShowAnimation);
    }

    /// <summary>Adds the sender to the own friends; the notice follows the backend's answer.</summary>
    public void accept()
    {
        hideDialog("accepted");
        var id = friendID;
        var name = SenderName;
        if (Device.Services.TryGet<IGameBackend>() is not { } backend)
        {
            ShowAdded($"{name} could not be added: you are not connected to the game server.");
            return;
        }
        backend.AddFriend(id, () => ShowAdded($"{name} is now your friend."), error =>
        {
            Debug.Log($"Adding {id} as a friend failed: {error.Code} {error.Message}");
            ShowAdded($"{name} could not be added as a friend. {error.Message}");
        });
    }

    /// <summary>Closes the dialog; the word has no effect.</summary>
    public void hideDialog(string word) => Owner.GetComponent<Animator>()?.Play(ChatListener.HideAnimation);

    private void ShowAdded(string message) => NoticeWindow.Show(addedFriendWindow, message);
}
