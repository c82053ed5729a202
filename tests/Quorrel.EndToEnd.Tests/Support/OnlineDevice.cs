using Quorrel.Client.Backend;
using Quorrel.Client.Chat;
using Quorrel.Client.Rooms;
using Quorrel.Engine;
using Quorrel.Engine.Testing;
using Quorrel.Game.Account;
using Quorrel.Game.Board;
using Quorrel.Game.Platform;
using Quorrel.Game.Scenes;
using Quorrel.Game.State;

namespace Quorrel.EndToEnd.Tests.Support;

/// <summary>
/// A headless device with the real client library against a real server, as the desktop app sets it up: backend,
/// room and chat clients posting onto the device's main loop, the game's scenes and the login component.
/// </summary>
public sealed class OnlineDevice : IAsyncDisposable
{
    private readonly BackendClient backend;
    private readonly RoomServiceClient rooms;
    private readonly ChatServiceClient chat;

    public OnlineDevice(Uri server, string name, Preferences? preferences = null, int seed = 1)
    {
        Device = new Device(new DeviceOptions { Name = name, Random = new SeededRandom(seed), Preferences = preferences ?? new Preferences() });
        backend = new BackendClient(server, Device.Post);
        rooms = new RoomServiceClient(server, Device.Post);
        chat = new ChatServiceClient(server, Device.Post);
        Device.Services.Set<IGameBackend>(backend);
        Device.Services.Set<IRoomService>(rooms);
        Device.Services.Set<IChatService>(chat);
        GameScenes.RegisterAll(Device);
        using var _ = Device.Enter();
        Manager = BackendManager.Create(Device);
        Manager.PlayerDataLoaded += () => RecordLoaded = true;
        Manager.LoginFailed += reason => Failure = reason;
    }

    public Device Device { get; }
    public BackendManager Manager { get; }
    public IGameBackend Backend => backend;
    public IRoomService Rooms => rooms;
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

    public void LogInAsGuest() => Within(Manager.Login);

    /// <summary>Logs in as the device's guest and waits until the record has loaded from the server.</summary>
    public void LogInAndLoad(GameTestHost host)
    {
        LogInAsGuest();
        host.RunUntilWithin(() => RecordLoaded || Failure is not null, $"{Device.Name}'s guest login and record");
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

    public async ValueTask DisposeAsync()
    {
        await chat.DisposeAsync();
        await rooms.DisposeAsync();
        backend.Dispose();
    }
}
