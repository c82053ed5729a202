/*
 * Checks how the desktop app goes online and what the player gets when that fails.
 * ServerConnection.Open starts an embedded server when its address is null and uses the given one
 * otherwise; it registers the online services on the device and reports through a success or a
 * failure callback. Those callbacks arrive while the test host runs frames, so the tests run
 * frames until a condition holds. For the quick start, GuestTableStart supplies both callbacks,
 * LogIn and PlayWithoutServer, and either path must end at a playable table. Server data and
 * credentials live in a temporary folder of the test's own.
 */
using System.Net.Sockets;
using Quorrel.Desktop.Online;
using Quorrel.Desktop.Services;
using Quorrel.EndToEnd.Tests.Support;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;
using Quorrel.Game.Table;

namespace Quorrel.Desktop.Tests;

public sealed class OnlineStartTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quorrel-online-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A device with what the desktop app gives every device before it goes online.</summary>
    private Device NewDevice()
    {
        var device = new Device();
        device.Services.Set<ISecureCredentialStore>(Credentials);
        return device;
    }

    /// <summary>
    /// Created on first use, because an initialiser could not refer to the folder field, and then
    /// kept, so a test reads tokens from the same store that its device writes to.
    /// </summary>
    private FileCredentialStore Credentials =>
        field ??= new FileCredentialStore(Path.Combine(folder, "credentials.bin"), Path.Combine(folder, "credentials.key"));

    [Fact]
    public async Task The_embedded_server_serves_the_device_on_loopback_and_stops_with_the_connection()
    {
        var device = NewDevice();
        var host = new GameTestHost(device);
        OnlineServices? ready = null;
        string? failure = null;
        var dataFolder = Path.Combine(folder, "server");
        var connection = ServerConnection.Open(device, null, s => ready = s, f => failure = f, dataFolder);

        // Waits for either outcome, so a failed start shows its reason in the next assertion
        // instead of running into the time limit.
        host.RunUntilWithin(() => ready is not null || failure is not null, "the embedded server");
        Assert.Null(failure);
        Assert.Equal("127.0.0.1", ready!.Server.Host);
        Assert.NotNull(device.Services.TryGet<IGameBackend>());
        Assert.NotNull(device.Services.TryGet<IRoomService>());
        Assert.NotNull(device.Services.TryGet<IChatService>());
        // The database file shows that the server keeps its data in the folder passed to Open.
        Assert.True(File.Exists(Path.Combine(dataFolder, "quorrel.db")));
        using (var http = new HttpClient())
            Assert.True((await http.GetAsync(new Uri(ready.Server, "health"))).IsSuccessStatusCode);

        // Disposing the connection must stop the server too: a new connection to the same port has
        // to be refused.
        connection.Dispose();
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(ready.Server.Host, ready.Server.Port));
    }

    [Fact]
    public void An_embedded_server_that_cannot_start_is_reported_with_its_reason_and_registers_nothing()
    {
        var device = NewDevice();
        var host = new GameTestHost(device);
        // A file where the data folder should be: the server cannot make its folder there.
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "");
        string? failure = null;
        using var connection = ServerConnection.Open(device, null, _ => { }, f => failure = f, blocked);

        host.RunUntilWithin(() => failure is not null, "the failed start");
        Assert.StartsWith("The game's own server could not start", failure);
        // Services are registered once the start has succeeded, so after a failure game code that
        // asks for a backend finds none.
        Assert.Null(device.Services.TryGet<IGameBackend>());
        Assert.Null(connection.Services);
    }

    [Fact]
    public void The_social_network_asks_for_its_login_in_the_window_and_keeps_the_token_in_the_credential_store()
    {
        var device = NewDevice();
        var host = new GameTestHost(device);
        OnlineServices? ready = null;
        using var connection = ServerConnection.Open(device, null, s => ready = s, _ => { }, Path.Combine(folder, "server"));
        host.RunUntilWithin(() => ready is not null, "the embedded server");
        var social = device.Services.Get<ISocialNetwork>();
        var results = new List<SocialLoginResult>();

        using (device.Enter()) social.LogInWithReadPermissions(["public_profile"], results.Add);
        host.RunFrames(1);
        // Both fields are still empty, so the dialog must stay open and name the problem without
        // reporting a result. The Single below would fail if this attempt had reported one.
        device.Input.Tap(device.Find(SocialLoginDialog.ObjectName + "/Window/SignUp")!);
        host.RunFrames(1);
        Assert.Equal("Enter a name and a password.", device.Find(SocialLoginDialog.ObjectName + "/Window/Problem")!.GetComponent<Text>()!.Value);

        // The random suffix gives a new account name on each run, as signing up needs a name that
        // isn't taken.
        device.Find(SocialLoginDialog.ObjectName + "/Window/Name")!.GetComponent<TextField>()!.Value = "alice" + Guid.NewGuid().ToString("N")[..6];
        device.Find(SocialLoginDialog.ObjectName + "/Window/Password")!.GetComponent<TextField>()!.Value = "a long password";
        device.Input.Tap(device.Find(SocialLoginDialog.ObjectName + "/Window/SignUp")!);
        host.RunUntilWithin(() => results.Count > 0, "the social login");

        Assert.Equal(new SocialLoginResult(false, null), results.Single());
        Assert.Null(device.Find(SocialLoginDialog.ObjectName));
        // The same token must be found in the credential store, not just in the network object's
        // memory.
        Assert.Equal(social.CurrentAccessToken!.TokenString, Credentials.Get("social_access_token"));
    }

    [Fact]
    public void The_quick_start_logs_the_guest_in_on_the_embedded_server_and_books_the_bet_in_its_record()
    {
        var device = NewDevice();
        GameScenes.RegisterAll(device);
        // A frame counts as 0.05 s of game time, so 20 frames make a second and the waits in the
        // scenes pass in few frames.
        var host = new GameTestHost(device) { FrameTime = 0.05f };
        var start = new GuestTableStart(device, 4, MyGameMode.Master, StaticStrings.bidValues[0]);
        // Begin comes before Open, so the start is already under way when one of its two callbacks
        // runs.
        start.Begin();
        using var connection = ServerConnection.Open(device, null, start.LogIn, start.PlayWithoutServer, Path.Combine(folder, "server"));

        host.RunUntilWithin(() => device.FindComponent<GameGUIController>()?.AllPlayersReady == true, "the table after the guest login");

        var backend = device.Services.Get<IGameBackend>();
        var gui = device.FindComponent<GameGUIController>()!;
        // The player must sit at the table under the account id the server gave, which shows that
        // the table was built after the login.
        Assert.Contains(gui.playerObjects, p => p.id == backend.AccountId && !p.isBot);
        Assert.Null(device.Find(NoticeDialog.ObjectName));
        using (device.Enter())
        {
            Assert.Matches("^Guest[0-8]{6}$", GameManager.Instance.nameMy);
            // A new guest owns 5000 coins, so this balance means that the bet was taken exactly
            // once.
            Assert.Equal(5000 - StaticStrings.bidValues[0], GameManager.Instance.myPlayerData.GetCoins());
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://games.example/quorrel", "https://games.example/quorrel/")]
    [InlineData("https://games.example/quorrel/", "https://games.example/quorrel/")]
    public void A_given_server_is_used_as_the_base_of_every_client(string given, string expected)
    {
        var device = NewDevice();
        OnlineServices? ready = null;
        using var connection = ServerConnection.Open(device, new Uri(given), s => ready = s, _ => { });
        // One frame is enough: a given address is reported as ready without waiting for the server
        // to answer.
        new GameTestHost(device).RunFrames(1);

        Assert.Equal(new Uri(expected), ready!.Server);
        Assert.NotNull(device.Services.TryGet<IGameBackend>());
        Assert.NotNull(device.Services.TryGet<ISocialNetwork>());
    }

    [Fact]
    public void An_unreachable_server_is_shown_to_the_player_and_the_table_plays_with_a_local_record()
    {
        var device = NewDevice();
        GameScenes.RegisterAll(device);
        var host = new GameTestHost(device) { FrameTime = 0.05f };
        var start = new GuestTableStart(device, 2, MyGameMode.Classic, StaticStrings.bidValues[0]);
        start.Begin();
        // Port 1 on loopback refuses at once: nothing listens there.
        using var connection = ServerConnection.Open(device, new Uri("http://127.0.0.1:1/"), start.LogIn, start.PlayWithoutServer);

        // A given address counts as ready at first, so the failure shows up in the guest login,
        // and the player learns of it from this dialog.
        host.RunUntilWithin(() => device.Find(NoticeDialog.ObjectName) is not null, "the message about the server");
        var message = device.Find(NoticeDialog.ObjectName + "/Window/Message")!.GetComponent<Text>()!.Value;
        Assert.Contains("could not be reached", message);
        Assert.Contains("not saved", message);

        // The table is built under the message a few frames later; a tap in that very frame must still reach the message.
        device.Scenes.SceneLoaded += scene =>
        {
            if (scene == GameScene.Name) device.Input.Tap(device.Find(NoticeDialog.ObjectName + "/Window/Ok")!);
        };
        host.RunUntil(() => device.FindComponent<GameGUIController>()?.AllPlayersReady == true, 200, "the table playing without the server");
        Assert.Null(device.Find(NoticeDialog.ObjectName));
        // Accepting the address had registered a backend. It must be gone now, so that the game
        // doesn't go on using a server that can't be reached.
        Assert.Null(device.Services.TryGet<IGameBackend>());
        using (device.Enter())
            Assert.Equal(5000 - StaticStrings.bidValues[0], GameManager.Instance.myPlayerData.GetCoins());
        // The table seats the player under the device's guest identity, the one the next login will use.
        var identity = device.Preferences.GetString(PreferenceKeys.UniqueIdentifier);
        Assert.True(Guid.TryParseExact(identity, "D", out _), identity);
        Assert.Contains(device.FindComponent<GameGUIController>()!.playerObjects, p => p.id == identity);
        // An unreachable server is an expected case and must not leave a fault recorded on the
        // device.
        Assert.Empty(device.Faults);
    }
}
