using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Style;
using Quorrel.Game.Platform;
using static Quorrel.Game.Scenes.GameSceneWidgets;

namespace Quorrel.Game.Scenes;

/// <summary>
/// The two dialogs that other players' requests open: the invitation to a private table, kept over every scene,
/// and the friend request of the table. Both show who asks, with reject and accept (or OK for a message).
/// </summary>
public static class InvitationDialogView
{
    public const string ObjectName = "InvitationDialog";
    public const string FriendRequestName = "FriendRequestDialog";
    private const float Width = 880;
    private const float Height = 820;

    /// <summary>The device's invitation dialog, built (hidden) when the device first connects to the chat service.</summary>
    public static ChatListener Ensure(Device device)
    {
        if (device.Stage.Find(ObjectName)?.GetComponent<ChatListener>() is { } existing) return existing;
        var parts = Build(device.Stage, ObjectName, "Private table", GameScenePictures.Art.TablePrivate);
        parts.Shade.KeepAcrossLoads();
        parts.Shade.AddComponent<StayOnTop>();
        var dialog = parts.Shade.AddComponent<ChatListener>();
        dialog.rooms = device.Services.TryGet<IRoomService>();
        dialog.text = parts.Text;
        dialog.payoutCoinsText = parts.Bet;
        dialog.betLine = parts.BetLine;
        dialog.rejectButton = Bind(parts.Reject, () => dialog.hideDialog("rejected"));
        dialog.acceptButton = Bind(parts.Accept, () => dialog.hideDialog(ChatListener.Accepted));
        dialog.okButton = Bind(parts.Ok, () => dialog.hideDialog("ok"));
        return dialog;
    }

    /// <summary>The table's friend-request dialog; its answer shows in <paramref name="addedFriendWindow"/>.</summary>
    public static ScreenObject FriendRequest(ScreenObject stage, ScreenObject addedFriendWindow)
    {
        var parts = Build(stage, FriendRequestName, "Friend request", GameScenePictures.Art.AddFriendIcon, ChatListener2.ShowAnimation);
        parts.BetLine.SetActive(false);
        var dialog = parts.Shade.AddComponent<ChatListener2>();
        dialog.text = parts.Text;
        dialog.addedFriendWindow = addedFriendWindow;
        dialog.rejectButton = Bind(parts.Reject, () => dialog.hideDialog("rejected"));
        dialog.acceptButton = Bind(parts.Accept, dialog.accept);
        dialog.okButton = Bind(parts.Ok, () => dialog.hideDialog("ok"));
        return parts.Shade;
    }

    private sealed record Parts(ScreenObject Shade, Text Text, ScreenObject BetLine, Text Bet, Button Reject, Button Accept, Button Ok);

    private static Parts Build(ScreenObject stage, string name, string title, Picture icon, string showAnimation = ChatListener.ShowAnimation)
    {
        Button? reject = null, ok = null;
        // Another player's request, which the player did not ask for: the turn clock waits for the answer, and the back
        // key answers as the dialog's own way out does (reject, or OK for a message).
        var shade = Window(stage, name, Width, Height, out var body,
            () => (ok is { Owner.ActiveSelf: true } ? ok : reject)?.Press(), notice: true);
        AddImage(Place(body, "Icon", Width / 2, 120, 170, 170), icon);
        Label(body, "Title", title, Width / 2, 250, Width - 80, 80, 58, Ink, bold: true);
        var text = Label(body, "Text", "", Width / 2, 390, Width - 100, 180, 44, Ink.Fade(0.85f));
        text.Wrap = true;
        var betLine = Place(body, "Bet", Width / 2, 540, 420, 90);
        AddPanel(betLine, ArtPalette.Gold.Fade(0.25f), radius: 45).BorderColor = ArtPalette.Gold;
        AddImage(Place(betLine, "Coin", 60, 45, 70, 70), GameScenePictures.Art.Coin);
        var bet = Label(betLine, "Amount", "", 250, 45, 300, 70, 46, Ink, bold: true);
        reject = TextButton(body, "RejectButton", "Reject", 230, 715, 360, 110, ArtPalette.Red, () => { });
        var accept = TextButton(body, "AcceptButton", "Accept", Width - 230, 715, 360, 110, ArtPalette.Green, () => { });
        ok = TextButton(body, "OkButton", "OK", Width / 2, 715, 360, 110, Accent, () => { });
        ok.Owner.SetActive(false);
        var animator = shade.AddComponent<Animator>();
        animator.AddState(WindowMotion.Show(showAnimation, body));
        animator.AddState(WindowMotion.Hide(ChatListener.HideAnimation, body));
        return new Parts(shade, text, betLine, bet, reject, accept, ok);
    }

    private static ScreenObject Bind(Button button, Action onClick)
    {
        button.RemoveAllListeners();
        button.AddListener(onClick);
        return button.Owner;
    }
}
