using System.Collections.Concurrent;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Quorrel.Protocol;
using Quorrel.Protocol.Rooms;
using Quorrel.Server.Rooms;

namespace Quorrel.Server.Cluster;

/// <summary>
/// The rooms of the other nodes, for this node's matchmaking and lobby: whenever rooms here change, and at least every
/// <see cref="ClusterSettings.DirectoryInterval"/>, each world's open rooms here go to the world's directory grain, and the answer, the other nodes' rooms, is kept
/// as the copy that the lobby list and look-ups read; a look-up the copy cannot answer asks the directory. A copy
/// the directory has not confirmed for <see cref="ClusterSettings.NodeTimeout"/> is not offered, so a lost directory
/// never sends players to rooms that may be gone.
/// </summary>
public sealed class ClusterRoomDirectory(IGrainFactory grains, ClusterNode node, ClusterSettings settings, IServiceProvider services,
    TimeProvider clock, ILogger<ClusterRoomDirectory> logger) : BackgroundService, IRoomDirectory
{
    private sealed record RemoteRoom(RoomListingMessage Listing, string ListingJson, long ListedAt, string NodeUrl);

    private sealed record WorldCopy(List<RemoteRoom> Rooms, DateTimeOffset SyncedAt);

    private readonly ConcurrentDictionary<(string AppId, string GameVersion), WorldCopy> _copies = new();
    // What each world last sent, so an unchanged list is not sent again.
    private readonly Dictionary<(string AppId, string GameVersion), List<DirectoryRoom>> _sent = new();
    private readonly Dictionary<string, long> _listedAt = new(StringComparer.Ordinal);
    // Holds at most one signal: changes that come while a sync runs are all sent by the next one.
    private readonly Channel<bool> _changed = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });
    private bool _failing;

    public bool SpansNodes => true;

    public async ValueTask<RoomRedirectReply?> FindRandomAsync(string appId, string gameVersion, Dictionary<string, JsonElement> expected)
    {
        RoomRedirectReply? Best(IEnumerable<RemoteRoom> rooms) => rooms
            .Where(r => expected.All(e => r.Listing.Properties.TryGetValue(e.Key, out var value) && RoomProperties.AreEqual(value, e.Value)))
            .OrderByDescending(r => r.Listing.PlayerCount).ThenBy(r => r.ListedAt)
            .Select(r => new RoomRedirectReply(r.NodeUrl, r.Listing.Name)).FirstOrDefault();
        return Best(Fresh(appId, gameVersion)) ?? Best(await ReadAsync(appId, gameVersion));
    }

    public async ValueTask<RoomRedirectReply?> FindAsync(string appId, string gameVersion, string name)
    {
        RoomRedirectReply? Named(IEnumerable<RemoteRoom> rooms) =>
            rooms.Where(r => r.Listing.Name == name).Select(r => new RoomRedirectReply(r.NodeUrl, r.Listing.Name)).FirstOrDefault();
        return Named(Fresh(appId, gameVersion)) ?? Named(await ReadAsync(appId, gameVersion));
    }

    /// <summary>
    /// The other nodes' rooms as the directory holds them now: a room made a moment ago elsewhere is found before the
    /// next sync brings it. A directory that does not answer finds nothing, and the client makes a room here.
    /// </summary>
    private async Task<List<RemoteRoom>> ReadAsync(string appId, string gameVersion)
    {
        try
        {
            return Parse(await Directory((appId, gameVersion)).Read(node.Id));
        }
        catch (Exception e)
        {
            logger.LogWarning("The room directory could not be read: {Error}", e.Message);
            return [];
        }
    }

    private static List<RemoteRoom> Parse(List<NodeRooms> nodes) =>
        nodes.SelectMany(n => n.Rooms.Select(r => new RemoteRoom(
            JsonSerializer.Deserialize(r.Listing, ProtocolJsonContext.Default.RoomListingMessage)!, r.Listing, r.ListedAt, n.NodeUrl))).ToList();

    public IReadOnlyList<RoomListingMessage> Listings(string appId, string gameVersion) =>
        Fresh(appId, gameVersion).Select(r => r.Listing).ToList();

    private IEnumerable<RemoteRoom> Fresh(string appId, string gameVersion) =>
        _copies.TryGetValue((appId, gameVersion), out var copy) && clock.GetUtcNow() - copy.SyncedAt <= settings.NodeTimeout ? copy.Rooms : [];

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                await WaitForChangeAsync(stopping);
                if (NodeUrl() is { } nodeUrl)
                    await TrySyncAsync(nodeUrl, stopping);
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    public void RoomsChanged() => _changed.Writer.TryWrite(true);

    /// <summary>Until a room here changed, or the interval passed (the sync that keeps this node's entry alive and the copy fresh).</summary>
    private async Task WaitForChangeAsync(CancellationToken stopping)
    {
        using var interval = CancellationTokenSource.CreateLinkedTokenSource(stopping);
        interval.CancelAfter(settings.DirectoryInterval);
        try
        {
            await _changed.Reader.ReadAsync(interval.Token);
        }
        catch (OperationCanceledException) when (!stopping.IsCancellationRequested)
        {
        }
    }

    private async Task TrySyncAsync(string nodeUrl, CancellationToken stopping)
    {
        try
        {
            await SyncAsync(nodeUrl);
            if (_failing)
                logger.LogInformation("The room directory answers again");
            _failing = false;
        }
        catch (Exception e) when (!stopping.IsCancellationRequested)
        {
            if (!_failing)
                logger.LogWarning("The room directory cannot be reached; only this node's rooms are offered until it answers: {Error}", e.Message);
            _failing = true;
        }
    }

    public override async Task StopAsync(CancellationToken cancel)
    {
        await base.StopAsync(cancel);
        // Gone from the directory at once rather than after the node time-out.
        foreach (var world in _sent.Keys)
        {
            try
            {
                await Directory(world).Withdraw(node.Id);
            }
            catch (Exception e)
            {
                logger.LogWarning("Could not withdraw this node's rooms from the directory: {Error}", e.Message);
            }
        }
    }

    private async Task SyncAsync(string nodeUrl)
    {
        var rooms = services.GetRequiredService<RoomService>();
        var worlds = rooms.Worlds();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var syncs = new List<Task>();
        foreach (var (appId, gameVersion, world) in worlds)
        {
            var entries = world.OpenListings().Select(listing =>
            {
                listed.Add(listing.Name);
                var listedAt = _listedAt.TryGetValue(listing.Name, out var at) ? at : _listedAt[listing.Name] = now;
                return new DirectoryRoom(JsonSerializer.Serialize(listing, ProtocolJsonContext.Default.RoomListingMessage), listedAt);
            }).ToList();
            syncs.Add(SyncWorldAsync((appId, gameVersion), world, nodeUrl, entries));
        }
        // A world that ended here sends its empty list once, so its last rooms go from the directory now.
        foreach (var gone in _sent.Keys.Where(k => !worlds.Any(w => (w.AppId, w.GameVersion) == k)).ToList())
        {
            syncs.Add(Directory(gone).Sync(node.Id, nodeUrl, []));
            _sent.Remove(gone);
            _copies.TryRemove(gone, out _);
        }
        foreach (var name in _listedAt.Keys.Where(n => !listed.Contains(n)).ToList())
            _listedAt.Remove(name);
        await Task.WhenAll(syncs);
    }

    private async Task SyncWorldAsync((string AppId, string GameVersion) key, AppRooms world, string nodeUrl, List<DirectoryRoom> entries)
    {
        var unchanged = _sent.TryGetValue(key, out var sent) && sent.SequenceEqual(entries);
        var view = await Directory(key).Sync(node.Id, nodeUrl, unchanged ? null : entries);
        if (view.Resend)
            view = await Directory(key).Sync(node.Id, nodeUrl, entries);
        _sent[key] = entries;
        var rooms = Parse(view.Others);
        var before = _copies.TryGetValue(key, out var copy) ? copy.Rooms : [];
        _copies[key] = new WorldCopy(rooms, clock.GetUtcNow());
        if (!before.Select(r => (r.NodeUrl, r.ListingJson)).SequenceEqual(rooms.Select(r => (r.NodeUrl, r.ListingJson))))
            world.MarkListChanged();
    }

    private IRoomDirectoryGrain Directory((string AppId, string GameVersion) world) =>
        grains.GetGrain<IRoomDirectoryGrain>($"{world.AppId}\n{world.GameVersion}");

    /// <summary>The address clients reach this node on: the setting, else the first address the server bound (null until it has).</summary>
    private string? NodeUrl()
    {
        if (settings.NodeUrl is { Length: > 0 } configured)
            return configured;
        var bound = services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        return bound is null ? null : bound.EndsWith('/') ? bound : bound + "/";
    }
}
