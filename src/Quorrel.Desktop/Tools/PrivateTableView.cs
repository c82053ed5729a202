using System.Diagnostics;
using Quorrel.Desktop.Online;
using Quorrel.Desktop.Window;
using Quorrel.Engine;
using Quorrel.Game.Art.Catalogue;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Voice;

namespace Quorrel.Desktop.Tools;

/// <summary>
/// The smoke run's private table: a server of its own in a temporary folder, the window's guest and three
/// stand-in players seated in a room named by a code, and the game scene once each player's stand-in camera
/// picture shows in its avatar frame (or after 20 s, when the picture shows whatever arrived).
/// </summary>
internal static class PrivateTableView
{
    public const string Name = "PrivateTable";
    private const string Code = "27182818";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static void Show(Device device, GameWindow window)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorrel-smoke-" + Guid.NewGuid().ToString("N"));
        var server = EmbeddedServer.StartAsync(folder).GetAwaiter().GetResult();
        var services = OnlineServices.Register(device, server.BaseAddress);
        var others = new List<StandInPlayer>();
        try
        {
            BackendManager manager;
            using (device.Enter())
            {
                // The views before this one leave their login components behind; this table has a login of its own.
                (GameManager.Instance.backendManager as BackendManager)?.destroy();
                (GameManager.Instance.socialManager as Quorrel.Game.Social.SocialManager)?.destroy();
                manager = BackendManager.Create(device);
            }
            var loaded = false;
            manager.PlayerDataLoaded += () => loaded = true;
            manager.LoginFailed += reason => throw new InvalidOperationException(reason);
            using (device.Enter()) manager.Login();
            var rooms = device.Services.Get<IRoomService>();
            StepUntil(window, () => loaded && rooms.IsConnectedToMaster, "the guest's login");
            rooms.CreateRoom(Code, new RoomOptions(4, true, true, new Dictionary<string, object>(), []));
            StepUntil(window, () => rooms.InRoom, "the private room");
            others.AddRange(Task.WhenAll(Enumerable.Range(0, 3).Select(_ => StandInPlayer.JoinAsync(server.BaseAddress, Code))).GetAwaiter().GetResult());
            // The room's own arrival handling fills the opponent slots as the arrivals reach this device; the seating
            // below must come after it, or a late arrival takes a slot already seated and one player sits twice.
            StepUntil(window, () => rooms.Players.Count == others.Count + 1, "the stand-ins in the room");
            using (device.Enter()) Seat(device, others);
            StepUntil(window, () => AllowPermissions(device) && PicturesShown(device), "every player's picture in its frame", mustHappen: false);
        }
        finally
        {
            foreach (var other in others) other.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        // Leaving the table here would load the menu; the window closes after the smoke run anyway, so the server goes now.
        _ = Task.Run(async () =>
        {
            await services.DisposeAsync();
            await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        });
    }

    private static void Seat(Device device, List<StandInPlayer> others)
    {
        var state = GameManager.Instance;
        state.resetAllData();
        state.type = MyGameType.Private;
        state.mode = MyGameMode.Classic;
        state.requiredPlayers = 4;
        state.payoutCoins = StaticStrings.bidValues[0];
        state.roomOwner = true;
        state.avatarMy = GameArt.Shared.Avatars[0];
        for (var slot = 0; slot < others.Count; slot++)
        {
            state.opponentsIDs[slot] = others[slot].AccountId;
            state.opponentsNames[slot] = "Friend " + (slot + 1);
            state.opponentsAvatars[slot] = GameArt.Shared.Avatars[slot + 1];
        }
        device.Preferences.SetString(PreferenceKeys.SonariChannelID, Code);
        state.GameScene = GameScene.Name;
        state.gameSceneStarted = true;
        device.Scenes.LoadScene(GameScene.Name);
    }

    /// <summary>Answers the microphone and camera questions with Allow, as a player at a private table would.</summary>
    private static bool AllowPermissions(Device device)
    {
        if (device.Stage.FindDeep("Allow")?.GetComponent<Engine.Button>() is { } allow)
        {
            using (device.Enter()) allow.Press();
        }
        return true;
    }

    private static bool PicturesShown(Device device) =>
        device.Services.TryGet<VoiceVideoHolder>()?.App is { p1: { } p1, p2: { } p2, p3: { } p3, p4: { } p4 }
        && new[] { p1, p2, p3, p4 }.Distinct().Count() == 4
        && new[] { p1, p2, p3, p4 }.All(p => p.GetComponent<Image>()?.Picture is not null);

    private static void StepUntil(GameWindow window, Func<bool> done, string what, bool mustHappen = true)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience)
            {
                if (mustHappen) throw new TimeoutException($"Waited {Patience.TotalSeconds} s for {what}.");
                Console.Error.WriteLine($"smoke: {Name}: no {what} within {Patience.TotalSeconds} s");
                return;
            }
            window.StepAndRender(1f / 60f);
            Thread.Sleep(5);
        }
        // A few more frames, so the newest pictures are the ones on screen.
        for (var frame = 0; frame < 10; frame++) window.StepAndRender(1f / 60f);
    }
}
