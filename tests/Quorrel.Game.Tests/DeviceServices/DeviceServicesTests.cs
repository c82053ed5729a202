using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.DeviceServices;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.Game.Tests.DeviceServices;

public class DeviceServicesTests
{
    [Fact]
    public void The_consent_dialog_shows_on_the_first_start_only_whether_or_not_it_was_answered()
    {
        var preferences = new Preferences();
        var first = new Device(new DeviceOptions { Preferences = preferences });
        GDPR_Controller consent;
        // Build hands back the controller only when the dialog is due, so the null-forgiving mark
        // is itself part of the expectation for a first start.
        using (first.Enter()) consent = ConsentDialogView.Build(first)!;
        new GameTestHost(first).RunFrames(1);
        Assert.True(consent.CookiesDialog!.ActiveSelf);
        // Being shown and being answered are stored under separate keys. After one frame the
        // dialog counts as shown although no answer exists yet.
        Assert.Equal(1, preferences.GetInt(PreferenceKeys.GPDR_DIALOG));
        Assert.False(preferences.HasKey(GDPR_Strings.preferenceKey));

        // Passing the same Preferences object to a second device simulates a restart with the
        // saved values kept.
        var again = new Device(new DeviceOptions { Preferences = preferences });
        using (again.Enter()) Assert.Null(ConsentDialogView.Build(again));
        // The view refuses to build a second dialog, so a controller is placed by hand to check
        // that the component also leaves its dialog closed when the stored flag is set.
        var placed = again.CreateObject("Consent").AddComponent<GDPR_Controller>();
        placed.CookiesDialog = again.CreateObject("Dialog");
        placed.CookiesDialog.SetActive(false);
        new GameTestHost(again).RunFrames(1);
        Assert.False(placed.CookiesDialog.ActiveSelf);
    }

    [Theory]
    [InlineData("AcceptButton", 1)]
    [InlineData("DeclineButton", 0)]
    public void Answering_stores_the_answer_and_changes_nothing_else(string button, int answer)
    {
        var device = new Device();
        using (device.Enter()) ConsentDialogView.Build(device);
        var host = new GameTestHost(device);
        host.RunFrames(1);
        // Read after the first frame, once showing the dialog has stored its flag, so the later
        // comparison isolates what the answer changes.
        var before = device.Preferences.GetInt(PreferenceKeys.GPDR_DIALOG);
        using (device.Enter()) device.Find(ConsentDialogView.ObjectName + "/Body/" + button)!.GetComponent<Button>()!.Press();
        host.RunFrames(1);

        // The default of -1 keeps a missing answer apart from a declined one, which is stored as
        // 0.
        Assert.Equal(answer, device.Preferences.GetInt(GDPR_Strings.preferenceKey, -1));
        Assert.Equal(before, device.Preferences.GetInt(PreferenceKeys.GPDR_DIALOG));
        Assert.Null(device.Find(ConsentDialogView.ObjectName));
    }

    [Fact]
    public void The_policy_link_opens_the_policy_page_and_an_empty_address_opens_nothing()
    {
        var device = new Device();
        var opened = new List<string>();
        device.Services.Set<IDeviceServices>(new OpenedUrls(opened));
        var consent = device.CreateObject("Consent").AddComponent<GDPR_Controller>();
        using (device.Enter()) consent.openPolicy();
        consent.policyUrl = InitMenuScript.PrivacyPolicyAddress;
        using (device.Enter()) consent.openPolicy();

        Assert.Equal([InitMenuScript.PrivacyPolicyAddress], opened);
    }

    [Fact]
    public void Three_pictures_on_a_portrait_screen_keep_the_lower_half_and_share_the_upper_one()
    {
        var (grid, pictures) = Grid(3);

        // Positions are centre offsets from the container's centre. With 1080 x 1920 split into
        // two rows, each row is 960 high and its centre lies 960 / 2 = 480 from the middle. The
        // pair splits the width into 540 each, with centres at -270 and 270.
        Assert.Equal(new Vector2(1080, 960), pictures[0].Size);
        Assert.Equal(new Vector2(0, 480), pictures[0].LocalPosition);
        Assert.Equal((new Vector2(540, 960), new Vector2(-270, -480)), (pictures[1].Size, pictures[1].LocalPosition));
        Assert.Equal((new Vector2(540, 960), new Vector2(270, -480)), (pictures[2].Size, pictures[2].LocalPosition));
        // The layout follows the child count frame by frame.
        pictures[2].DestroyImmediate();
        // One step is enough for the new layout. With two children left, the second has a row to
        // itself, so its x goes from -270 to 0.
        grid.Owner.Device.Step(1f / 60f);
        Assert.Equal(new Vector2(0, -480), pictures[1].LocalPosition);
    }

    /// <summary>
    /// Rows hold two pictures, and an odd count gives the first picture a full row. Five pictures
    /// make three rows of 1920 / 3 = 640, with picture 0 alone at y 640; six fill the same three
    /// rows in pairs, so picture 5 is 540 wide at x 270.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1080, 1920, 0, 0)]
    [InlineData(4, 3, 540, 960, 270, 480)]
    [InlineData(5, 0, 1080, 640, 0, 640)]
    [InlineData(6, 5, 540, 640, 270, 640)]
    public void Each_count_has_its_grid(int count, int picture, float width, float height, float x, float y)
    {
        var (_, pictures) = Grid(count);

        Assert.Equal((new Vector2(width, height), new Vector2(x, y)), (pictures[picture].Size, pictures[picture].LocalPosition));
    }

    [Fact]
    public void Seven_children_and_children_without_a_picture_are_left_as_they_are()
    {
        var (_, seven) = Grid(7);
        // The layout stops at six children: with seven, each picture keeps the 10 x 10 it was
        // created with.
        Assert.All(seven, p => Assert.Equal(new Vector2(10, 10), p.Size));

        var (_, mixed) = Grid(2, withoutPicture: 1);
        // A child without an Image is not resized but still takes up a place: its sibling gets
        // half the height, 960, rather than the full 1920.
        Assert.Equal(new Vector2(10, 10), mixed[1].Size);
        Assert.Equal(new Vector2(1080, 960), mixed[0].Size);
    }

    [Fact]
    public void The_notification_stand_in_keeps_pending_notifications_by_id_and_logs_each_change()
    {
        var device = new Device();
        var notifications = new LocalNotificationsStandIn();
        using (device.Enter())
        {
            notifications.Schedule(1, "Free spin", "The wheel is ready", new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc));
            // Scheduling an id again replaces its entry, so one Cancel empties it and the second
            // Cancel finds nothing. That second call is harmless but logs a different line.
            notifications.Schedule(1, "Free spin", "Spin now", new DateTime(2026, 1, 3, 0, 0, 0, DateTimeKind.Utc));
            notifications.Schedule(2, "Friends", "Ann is online", new DateTime(2026, 1, 3, 0, 0, 0, DateTimeKind.Utc));
            notifications.Cancel(1);
            notifications.Cancel(1);
        }

        Assert.Equal([2], notifications.Pending.Keys);
        Assert.True(device.Log.Contains("Local notification 1 scheduled for 2026-01-03 00:00:00Z: Free spin"));
        Assert.True(device.Log.Contains("Local notification 1 cancelled."));
        Assert.True(device.Log.Contains("Local notification 1 cancelled: none was pending."));
    }

    /// <summary>
    /// Builds a canvas-sized container with the given number of children and runs one frame so that
    /// the layout has been applied. The index withoutPicture names a child that gets no Image; the
    /// default -1 matches none.
    /// </summary>
    private static (ResponsiveUI Grid, List<ScreenObject> Pictures) Grid(int count, int withoutPicture = -1)
    {
        var device = new Device();
        var container = device.CreateObject("Pictures");
        container.Size = device.CanvasSize;
        var pictures = Enumerable.Range(0, count).Select(k =>
        {
            var picture = container.AddChild("Picture" + k);
            // A size that no tested layout produces, so an untouched child can be told from a
            // resized one.
            picture.Size = new Vector2(10, 10);
            if (k != withoutPicture) picture.AddComponent<Image>();
            return picture;
        }).ToList();
        var grid = container.AddComponent<ResponsiveUI>();
        grid.UI = container;
        new GameTestHost(device).RunFrames(1);
        return (grid, pictures);
    }

    private sealed class OpenedUrls(List<string> opened) : SilentDeviceServices
    {
        public override void OpenUrl(string url) => opened.Add(url);
    }
}
