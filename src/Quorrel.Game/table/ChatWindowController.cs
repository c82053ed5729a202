using Quorrel.Engine;
using Quorrel.Game.Platform;
using Quorrel.Game.State;

namespace Quorrel.Game.Table;

/// <summary>
/// The table's phrase and emoji picker. Built once per game from the free phrases and emoji and the packs the
/// player's record owns; a pick shows in the local bubble and, online, reaches the other devices.
/// </summary>
public sealed class ChatWindowController : Component
{
    public const string BubbleAnimation = "MessageBubbleAnimation";
    public const string ClosedLabel = "CHAT";
    public const string OpenLabel = "X";

    /// <summary>Holds the phrase buttons; a scroll list lays them out in <see cref="PhraseColumns"/> columns.</summary>
    public ScreenObject? gridView { get; set; }
    /// <summary>Holds the emoji buttons; a scroll list lays them out in <see cref="EmojiColumns"/> columns.</summary>
    public ScreenObject? horizontalEmojiView { get; set; }
    /// <summary>Creates a phrase button under the given parent; its first child carries the phrase text.</summary>
    public Func<ScreenObject, ScreenObject>? ChatMessageButtonTemplate { get; set; }
    /// <summary>Creates an emoji button under the given parent; it carries the emoji picture.</summary>
    public Func<ScreenObject, ScreenObject>? ChatEmojiButtonTemplate { get; set; }
    public Text? ChatButton { get; set; }
    public ScreenObject? chatWindow { get; set; }
    public ScreenObject? myChatBubble { get; set; }
    public ScreenObject? myChatBubbleText { get; set; }
    public ScreenObject? myChatBubbleImage { get; set; }
    public int PhraseColumns { get; set; } = 2;
    public int EmojiColumns { get; set; } = 6;

    public Picture[] emojiSprites { get; set; } = [];
    public int emojiPerPack { get; set; } = 12;
    public int packsCount { get; set; } = 6;

    protected override void Start()
    {
        var record = GameManager.Instance.myPlayerData;
        foreach (var phrase in ChatPhrases.Available(record)) AddPhraseButton(phrase);
        foreach (var emoji in ChatPhrases.AvailableEmoji(record, emojiPerPack, packsCount))
            if (emoji < emojiSprites.Length) AddEmojiButton(emoji);
        gridView?.GetComponent<ScrollList>()?.LayoutGrid(PhraseColumns);
        horizontalEmojiView?.GetComponent<ScrollList>()?.LayoutGrid(EmojiColumns);
    }

    private static ScreenObject RowParent(ScreenObject container) =>
        container.GetComponent<ScrollList>()?.Content ?? container;

    private void AddPhraseButton(string phrase)
    {
        if (gridView is null || ChatMessageButtonTemplate is null) return;
        var button = ChatMessageButtonTemplate(RowParent(gridView));
        if (button.Children.Count > 0 && button.Children[0].GetComponent<Text>() is { } label) label.Value = phrase;
        button.GetComponent<Button>()?.AddListener(() => SendMessageEvent(phrase));
    }

    private void AddEmojiButton(int emoji)
    {
        if (horizontalEmojiView is null || ChatEmojiButtonTemplate is null) return;
        var button = ChatEmojiButtonTemplate(RowParent(horizontalEmojiView));
        if (button.GetComponentInChildren<Image>() is { } image) image.Picture = emojiSprites[emoji];
        button.GetComponent<Button>()?.AddListener(() => SendMessageEventEmoji(emoji));
    }

    public void SendMessageEvent(string index)
    {
        SendUnlessOffline(RoomEventCode.SendChatMessage, index);
        ClosePicker();
        myChatBubbleImage?.SetActive(false);
        ShowText(myChatBubbleText, index);
        PlayBubble(myChatBubble);
    }

    public void SendMessageEventEmoji(int index)
    {
        if (index < 0 || index >= emojiSprites.Length) return;
        SendUnlessOffline(RoomEventCode.SendChatEmojiMessage, index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ClosePicker();
        myChatBubbleText?.SetActive(false);
        ShowPicture(myChatBubbleImage, emojiSprites[index]);
        PlayBubble(myChatBubble);
    }

    /// <summary>An offline table has nobody to tell: the bubble shows only here.</summary>
    private void SendUnlessOffline(RoomEventCode code, string payload)
    {
        if (GameManager.Instance.offlineMode) return;
        var room = Device.Services.TryGet<IRoomService>();
        if (room?.LocalPlayer is not { } local) return;
        room.RaiseEvent((byte)code, RoomEventContent.Of(payload + ";" + local.NickName));
    }

    private void ClosePicker()
    {
        chatWindow?.SetActive(false);
        if (ChatButton is not null) ChatButton.Value = ClosedLabel;
    }

    internal static void ShowText(ScreenObject? textObject, string text)
    {
        if (textObject is null) return;
        textObject.SetActive(true);
        if (textObject.GetComponentInChildren<Text>() is { } label) label.Value = text;
    }

    internal static void ShowPicture(ScreenObject? imageObject, Picture picture)
    {
        if (imageObject is null) return;
        imageObject.SetActive(true);
        if (imageObject.GetComponentInChildren<Image>() is { } image) image.Picture = picture;
    }

    /// <summary>Restarts the bubble animation, so a new message replaces the one on screen.</summary>
    internal static void PlayBubble(ScreenObject? bubble)
    {
        if (bubble is null) return;
        bubble.SetActive(true);
        bubble.GetComponent<Animator>()?.Play(BubbleAnimation);
    }
}
