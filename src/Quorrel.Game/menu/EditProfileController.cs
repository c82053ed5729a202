using Quorrel.Engine;
using Quorrel.Game.Account;
using Quorrel.Game.State;

namespace Quorrel.Game.Menu;

/// <summary>
/// The profile editor: the name and a grid of avatars (the social-network picture first, when there is one).
/// A click marks an avatar; saving writes both to the player record and shows them in the menu.
/// </summary>
public sealed class EditProfileController : Component
{
    public static readonly Color32 ChosenTint = new(0, 255, 0);
    public static readonly Color32 OtherTint = Color32.White;
    public const int GridColumns = 4;

    public TextField? changeName { get; set; }
    /// <summary>The scroll list the avatar buttons are laid out in.</summary>
    public ScreenObject? gridView { get; set; }
    /// <summary>Makes one avatar button (a button with a <see cref="ProfilePictureController"/>) under the given parent.</summary>
    public Func<ScreenObject, ScreenObject>? avatarButtonTemplate { get; set; }
    public Text? PlayerNameMain { get; set; }
    public Image? PlayerAvatarMain { get; set; }
    /// <summary>Says why a name cannot be saved.</summary>
    public Text? problemText { get; set; }

    /// <summary>The avatar chosen, as the record stores it: "corv" for the social-network picture, else the number.</summary>
    public string avatarIndex { get; private set; } = "0";
    public IReadOnlyList<Picture> avatars { get; private set; } = [];
    public List<ScreenObject> buttons { get; } = [];

    protected override void Start()
    {
        var game = GameManager.Instance;
        avatarIndex = game.myPlayerData.GetAvatarIndex();
        avatars = AvatarTable.Of(Device);
        PlayerNameMain ??= game.myNameObject?.GetComponent<Text>();
        PlayerAvatarMain ??= game.myAvatarObject?.GetComponent<Image>();
        if (changeName is not null) changeName.Value = game.nameMy ?? "";
        if (game.socialAvatar is { } social) AddButton(social, MyPlayerData.SocialAvatarIndex);
        for (var i = 0; i < avatars.Count; i++) AddButton(avatars[i], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        gridView?.GetComponent<ScrollList>()?.LayoutGrid(GridColumns);
        problemText?.Owner.SetActive(false);
    }

    /// <summary>Marks an avatar as chosen; nothing is stored until <see cref="Save"/>.</summary>
    public void ClickButton(string avatar, ScreenObject border)
    {
        avatarIndex = avatar;
        foreach (var frame in buttons) frame.Tint = OtherTint;
        border.Tint = ChosenTint;
    }

    /// <summary>Writes the avatar and the name to the record, shows them in the menu and closes the window.</summary>
    public void Save()
    {
        var name = changeName?.Value ?? "";
        // A blank name would hide the player in friends' lists, which show only named rows.
        if (string.IsNullOrWhiteSpace(name))
        {
            if (problemText is not null)
            {
                problemText.Value = "Enter a name.";
                problemText.Owner.SetActive(true);
            }
            return;
        }
        var game = GameManager.Instance;
        game.myPlayerData.UpdateUserData(new Dictionary<string, string>
        {
            [MyPlayerData.AvatarIndexKey] = avatarIndex,
            [MyPlayerData.PlayerName] = name,
        });
        if (PlayerNameMain is not null) PlayerNameMain.Value = name;
        game.nameMy = name;
        var picture = avatarIndex == MyPlayerData.SocialAvatarIndex ? game.socialAvatar : AvatarTable.At(avatars, avatarIndex);
        if (picture is not null)
        {
            if (PlayerAvatarMain is not null) PlayerAvatarMain.Picture = picture;
            game.avatarMy = picture;
        }
        if (Owner.GetComponent<WindowTransitionController>() is { } transition) transition.HideScreen();
        else Owner.SetActive(false);
    }

    private void AddButton(Picture picture, string avatar)
    {
        if (gridView is null || avatarButtonTemplate is null) return;
        var parent = gridView.GetComponent<ScrollList>()?.Content ?? gridView;
        var button = avatarButtonTemplate(parent);
        var parts = button.GetComponent<ProfilePictureController>();
        if (parts?.picture is { } image) image.Picture = picture;
        if (parts?.frame is not { } frame) return;
        frame.Tint = avatar == avatarIndex ? ChosenTint : OtherTint;
        if (button.GetComponent<Button>() is { } control)
        {
            control.RemoveAllListeners();
            control.AddListener(() => ClickButton(avatar, frame));
        }
        buttons.Add(frame);
    }
}
