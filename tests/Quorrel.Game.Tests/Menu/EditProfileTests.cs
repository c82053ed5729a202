/*
 * Checks the profile editor from opening to saving: which avatar is marked, what is sent to the
 * backend and what the menu then shows. xUnit creates the class anew for each case, so each starts
 * with a fresh device, backend and host. Open installs a player record and shows the editor; Green
 * reads the marked choice back from the tints. Saving needs frames to run before its results are
 * checked.
 */
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Tests.Account;

namespace Quorrel.Game.Tests.Menu;

public class EditProfileTests
{
    private readonly Device device = new();
    private readonly RecordingGameBackend backend;
    private readonly GameTestHost host;

    public EditProfileTests()
    {
        backend = new RecordingGameBackend(device);
        device.Services.Set<IGameBackend>(backend);
        host = new GameTestHost(device);
    }

    /// <summary>
    /// Sets the record, name and social picture before opening the view, because the editor takes
    /// its starting choice from them. It can be called again on the same device, replacing the
    /// player state.
    /// </summary>
    private EditProfileController Open(string avatarIndex, Picture? socialAvatar = null)
    {
        EditProfileController editor;
        using (device.Enter())
        {
            var game = GameManager.Instance;
            game.myPlayerData = new MyPlayerData(new Dictionary<string, string>
            {
                [MyPlayerData.PlayerName] = "Ann", [MyPlayerData.AvatarIndexKey] = avatarIndex,
            }, myData: false);
            game.nameMy = "Ann";
            game.socialAvatar = socialAvatar;
            editor = EditProfileView.Open(device);
        }
        host.RunFrames(2);
        return editor;
    }

    /// <summary>
    /// Gives the positions of all frames in the chosen tint, so a comparison with a single index
    /// also proves that no other frame is marked.
    /// </summary>
    private static int[] Green(EditProfileController editor) =>
        [.. editor.buttons.Select((frame, i) => (frame, i)).Where(f => f.frame.Tint == EditProfileController.ChosenTint).Select(f => f.i)];

    [Fact]
    public void The_grid_has_the_avatar_table_with_the_stored_choice_marked_and_the_current_name()
    {
        var editor = Open("3");

        Assert.Equal(GameArt.AvatarCount, editor.buttons.Count);
        Assert.Equal([3], Green(editor));
        Assert.Equal("Ann", editor.changeName!.Value);
    }

    [Fact]
    public void A_social_picture_comes_first_and_a_stored_corv_without_one_marks_nothing()
    {
        var social = GameArt.Shared.Logo;
        var withPicture = Open("corv", social);
        // The social picture takes position 0 and adds one entry, which moves the table's avatars
        // up by one.
        Assert.Equal(GameArt.AvatarCount + 1, withPicture.buttons.Count);
        Assert.Equal([0], Green(withPicture));
        Assert.Same(social, withPicture.buttons[0].Parent!.GetComponent<ProfilePictureController>()!.picture!.Picture);

        // The stored value still names the social picture, but none is available now. The editor
        // falls back to the plain table and marks nothing rather than picking avatar 0.
        var without = Open("corv");
        Assert.Equal(GameArt.AvatarCount, without.buttons.Count);
        Assert.Empty(Green(without));
    }

    [Fact]
    public void Saving_writes_the_avatar_and_the_name_and_shows_them_in_the_menu()
    {
        // The menu objects are registered with GameManager before Save, which updates them through
        // those references.
        var menuName = device.CreateObject("PlayerName").AddComponent<Text>();
        var menuAvatar = device.CreateObject("PlayerAvatar").AddComponent<Image>();
        using (device.Enter())
        {
            GameManager.Instance.myNameObject = menuName.Owner;
            GameManager.Instance.myAvatarObject = menuAvatar.Owner;
        }
        var editor = Open("0");
        using (device.Enter())
        {
            // The tinted frame is a child of the object holding the Button, hence the step to the
            // parent. With no social picture, position 7 is also avatar 7.
            editor.buttons[7].Parent!.GetComponent<Button>()!.Press();
            Assert.Equal([7], Green(editor));
            // An emoji and right-to-left letters must reach both the backend and the menu
            // unchanged.
            editor.changeName!.Value = "Ann 🎲 عمر";
            editor.Save();
        }
        host.RunFrames(30);

        // Both values travel in one write, avatar first; two separate writes would fail here.
        var written = Assert.Single(backend.Writes);
        Assert.Equal([new("AvatarIndex", "7"), new("PlayerName", "Ann 🎲 عمر")], written.Data);
        Assert.Equal("Ann 🎲 عمر", menuName.Value);
        Assert.Same(GameArt.Shared.Avatars[7], menuAvatar.Picture);
        using (device.Enter()) Assert.Same(GameArt.Shared.Avatars[7], GameManager.Instance.avatarMy);
        Assert.False(editor.Owner.ActiveSelf);
    }

    /// <summary>
    /// Spaces alone count as blank, just like no text at all. The window stays open with its
    /// message and the backend receives nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_name_is_not_saved_and_the_window_says_why(string name)
    {
        var editor = Open("0");
        using (device.Enter())
        {
            editor.changeName!.Value = name;
            editor.Save();
        }
        host.RunFrames(30);

        Assert.Empty(backend.Writes);
        Assert.True(editor.Owner.ActiveSelf);
        Assert.Equal("Enter a name.", editor.problemText!.Value);
    }
}
