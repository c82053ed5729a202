using Quorrel.Client.Backend;
using Quorrel.Client.Chat;
using Quorrel.Client.Rooms;
using Quorrel.Client.Social;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Menu;
using Quorrel.Game.Platform;
using Quorrel.Game.Rooms;
using Quorrel.Game.Scenes;
using Quorrel.Game.Social;
using Quorrel.Game.State;
using Quorrel.Game.Table;
using Quorrel.Server.Tests.Support;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// A headless device with the real client library against a real server, as the desktop app sets it up: backend,
/// room and chat clients posting onto the device's main loop, the game's scenes and the login components. The
/// backend and room clients are seen through counting wrappers, so <see cref="Lockstep"/> can step it.
/// </summary>
public sealed class OnlineDevice : IAsyncDisposable
{
    private readonly BackendClient backend;
    private readonly RoomServiceClient rooms;
    private readonly ChatServiceClient chat;
    private readonly SocialNetworkClient? social;

    /// <summary>
    /// A device of <paramref name="server"/>. With <paramref name="withSocialNetwork"/> it also has the stand-in social
    /// network, whose login dialog takes its answers from <see cref="SocialAnswers"/> (null cancels), and the login
    /// components then make the start-up decision as soon as the device steps.
    /// </summary>
    public OnlineDevice(Uri server, string name, Preferences? preferences = null, int seed = 1, bool withSocialNetwork = false,
        MemoryCredentials? credentials = null)
    {
        Device = new Device(new DeviceOptions { Name = name, Random = new SeededRandom(seed), Preferences = preferences ?? new Preferences() });
        backend = new BackendClient(server, Device.Post);
        rooms = new RoomServiceClient(server, Device.Post);
        chat = new ChatServiceClient(server, Device.Post);
        CountingBackend = new CountingGameBackend(backend);
        CountingRooms = new CountingRoomService(rooms);
        Device.Services.Set<IGameBackend>(CountingBackend);
        Device.Services.Set<IRoomService>(CountingRooms);
        Device.Services.Set<IChatService>(chat);
        Credentials = credentials ?? new MemoryCredentials();
        Device.Services.Set<ISecureCredentialStore>(Credentials);
        if (withSocialNetwork)
        {
            social = new SocialNetworkClient(server, Device.Post, Credentials, answer => Device.Post(() => answer(SocialAnswers.Dequeue())));
            CountingSocial = new CountingSocialNetwork(social);
            Device.Services.Set<ISocialNetwork>(CountingSocial);
        }
        GameScenes.RegisterAll(Device);
        using var _ = Device.Enter();
        StaticGameVariablesController.Ensure(Device);
        Manager = BackendManager.Create(Device);
        Social = SocialManager.Create(Device);
        Manager.PlayerDataLoaded += () => RecordLoaded = true;
        Manager.LoginFailed += reason => Failure = reason;
    }

    public Device Device { get; }
    public MemoryCredentials Credentials { get; }
    /// <summary>What the social network's login dialog answers, one entry per login asked for.</summary>
    public Queue<SocialLoginAnswer?> SocialAnswers { get; } = new();
    public BackendManager Manager { get; }
    public SocialManager Social { get; }
    public CountingGameBackend CountingBackend { get; }
    public CountingRoomService CountingRooms { get; }
    public CountingSocialNetwork? CountingSocial { get; }
    public IGameBackend Backend => backend;
    public IRoomService Rooms => CountingRooms;
    public GameManager State => Within(() => GameManager.Instance);
    public InitMenuScript? Menu => Device.FindComponent<InitMenuScript>();
    public ControlAvatars? Matchmaking => Device.FindComponent<ControlAvatars>();
    public GameGUIController? Table => Device.FindComponent<GameGUIController>();
    public bool InMenu => Device.Scenes.ActiveScene == MenuScene.Name && Menu is not null;
    public bool AtTable => Table?.AllPlayersReady == true;
    public IChatService Chat => chat;
    public bool RecordLoaded { get; private set; }
    public string? Failure { get; private set; }

    /// <summary>The device's own record as loaded from the server.</summary>
    public MyPlayerData Record => Within(() => GameManager.Instance.myPlayerData);

    public T Within<T>(Func<T> read)
    {
        using var _ = Device.Enter();
        return read();
    }

    public void Within(Action act)
    {
        using var _ = Device.Enter();
        act();
    }

    /// <summary>The guest login, started by the test itself: it takes the start-up decision, which is made once per run.</summary>
    public void LogInAsGuest() => Within(() =>
    {
        GameManager.Instance.logged = true;
        Manager.Login();
    });

    /// <summary>Logs in as the device's guest and steps until the login chain has opened the menu.</summary>
    public void LogInToMenu(Lockstep lockstep)
    {
        LogInAsGuest();
        lockstep.RunUntil(() => InMenu || Failure is not null, 10, $"{Device.Name}'s menu after the guest login");
        Assert.Null(Failure);
    }

    /// <summary>Chooses a public table in the menu as a player does: the kind, the rule set, the bet step, then play.</summary>
    public void PlayPublic(MyGameType type, MyGameMode mode, int betStep = 0) => Within(() =>
    {
        var menu = Menu!;
        menu.ShowGameConfiguration(type == MyGameType.TwoPlayer ? 0 : 1);
        var config = menu.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!;
        config.Toggles[config.modes.IndexOf(mode)].IsOn = true;
        for (var step = 0; step < betStep; step++) config.IncreaseBid();
        config.PlayChosenTable();
    });

    /// <summary>
    /// Logs in as the device's guest and waits until the record has loaded from the server and the login chain has
    /// opened the menu, so a screen the test opens next is not swept away by the menu's scene load.
    /// </summary>
    public void LogInAndLoad(GameTestHost host)
    {
        LogInAsGuest();
        host.RunUntilWithin(() => (RecordLoaded && InMenu) || Failure is not null, $"{Device.Name}'s guest login, record and menu");
        Assert.Null(Failure);
    }

    /// <summary>The own record as the server holds it now, or null when the read failed. Never throws, so waits can poll it.</summary>
    public IReadOnlyDictionary<string, string>? ReadServerRecord(GameTestHost host)
    {
        IReadOnlyDictionary<string, string>? record = null;
        var answered = false;
        Within(() => backend.GetUserData(null, data => (record, answered) = (data, true), _ => answered = true));
        host.RunUntilWithin(() => answered, "a user-data read");
        return record;
    }

    /// <summary>One key of the own record on the server, or null while it is missing (a write may still be on its way).</summary>
    public string? ServerValue(GameTestHost host, string key) => ReadServerRecord(host)?.GetValueOrDefault(key);

    /// <summary>The own record on the server once it satisfies <paramref name="condition"/>.</summary>
    public IReadOnlyDictionary<string, string> ServerRecordOnce(GameTestHost host, Func<IReadOnlyDictionary<string, string>, bool> condition, string waitingFor)
    {
        IReadOnlyDictionary<string, string>? record = null;
        host.RunUntilWithin(() => (record = ReadServerRecord(host)) is { } read && condition(read), waitingFor);
        return record!;
    }

    /// <summary>Puts another account on this device's friends list on the server.</summary>
    public void AddFriend(GameTestHost host, string accountId)
    {
        bool? added = null;
        Within(() => backend.AddFriend(accountId, () => added = true, _ => added = false));
        host.RunUntilWithin(() => added is not null, "adding a friend");
        Assert.True(added);
    }

    /// <summary>Closes the room connection under the client, which stays away for <paramref name="offlineFor"/> of wall time.</summary>
    public void CutRoomConnection(TimeSpan offlineFor) => rooms.DropConnection(offlineFor);

    /// <summary>How long the client keeps trying to take its seat back.</summary>
    public TimeSpan ReconnectWindow
    {
        set => rooms.ReconnectWindow = value;
    }

    public async ValueTask DisposeAsync()
    {
        social?.Dispose();
        await chat.DisposeAsync();
        await rooms.DisposeAsync();
        backend.Dispose();
    }
}
