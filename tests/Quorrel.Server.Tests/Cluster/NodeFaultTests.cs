using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Runtime;
using Quorrel.Game.Platform;
using Quorrel.Server.Hosting;
using Quorrel.Server.Rooms;
using Quorrel.Server.Tests.Support;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>A node of a running cluster stopping, one added, and one the others declare dead.</summary>
public sealed class NodeFaultTests : ClusterTest
{
    private async Task<TestPlayer> PlayerInLobbyAsync(TestServer node)
    {
        var player = await PlayerAsync(node);
        await player.EnterLobbyAsync();
        return player;
    }

    private static Dictionary<string, object> Mode() => new() { ["m"] = "mode-" + Guid.NewGuid().ToString("N")[..8] };

    [Fact]
    public async Task A_node_stopped_mid_game_ends_only_its_rooms_matchmaking_stops_offering_them_and_a_node_added_takes_new_rooms()
    {
        var (stopping, staying, watching) = (Cluster[1], Cluster[0], Cluster[2]);
        // A game on the node that stays, with a player who logged in at the node that stops.
        var alice = await PlayerInLobbyAsync(staying);
        var bob = await PlayerInLobbyAsync(stopping);
        var aliceMode = Mode();
        await alice.CreateRoomAsync(null, 4, aliceMode, ["m"]);
        await bob.Loop.Until(() => bob.Rooms.RoomList.Any(r => r.Name == alice.Rooms.RoomName), "alice's room listed at bob's node");
        await bob.Loop.Run(() => bob.Rooms.JoinRandomRoom(aliceMode));
        await bob.Loop.Until(() => bob.Rooms.InRoom, "bob at alice's table");
        // A game on the node that stops.
        var carol = await PlayerInLobbyAsync(stopping);
        // A dropped table first tries to come back to its seat; with its node gone that fails, and the table ends
        // once the reconnect window is over, shortened here from its 30 s.
        carol.Rooms.ReconnectWindow = TimeSpan.FromSeconds(2);
        var carolMode = Mode();
        await carol.CreateRoomAsync(null, 4, carolMode, ["m"]);
        var carolRoom = await carol.Loop.Run(() => carol.Rooms.RoomName!);
        var dave = await PlayerInLobbyAsync(watching);
        await dave.Loop.Until(() => dave.Rooms.RoomList.Any(r => r.Name == carolRoom), "carol's room listed at dave's node");

        await Cluster.StopAsync(stopping);

        await carol.Loop.Until(() => carol.Log.Any(l => l.StartsWith("disconnected", StringComparison.Ordinal)), "carol's table ended with its node");
        await dave.Loop.Until(() => dave.Rooms.RoomList.All(r => r.Name != carolRoom), "carol's room gone from the lobby list");
        Assert.Null(await watching.Services.GetRequiredService<IRoomDirectory>().FindRandomAsync(TestServer.AppId, TestServer.GameVersion,
            carolMode.ToDictionary(p => p.Key, p => System.Text.Json.JsonSerializer.SerializeToElement(p.Value))));
        await dave.Loop.Run(() => dave.Rooms.JoinRandomRoom(carolMode));
        await dave.Loop.Until(() => dave.Log.Contains("random failed"), "no room offered for carol's mode");
        // Alice's table, on a node that stays, goes on: bob's events still reach her, and nobody left it.
        await bob.Loop.Run(() => bob.Rooms.RaiseEvent(3, RoomEventContent.Of(42)));
        await alice.Loop.Until(() => alice.Events.Any(e => e.Content.Integer == 42), "bob's event after the other node stopped");
        Assert.DoesNotContain(await alice.Loop.Run(() => alice.Log.ToList()), l => l.StartsWith("left", StringComparison.Ordinal));

        var added = await Cluster.AddNodeAsync();
        var erin = await PlayerInLobbyAsync(added);
        var erinMode = Mode();
        await erin.CreateRoomAsync(null, 4, erinMode, ["m"]);
        await dave.Loop.Until(() => dave.Rooms.RoomList.Any(r => r.Name == erin.Rooms.RoomName), "the new node's room listed");
        await dave.Loop.Run(() => dave.Rooms.JoinRandomRoom(erinMode));
        await dave.Loop.Until(() => dave.Rooms.InRoom, "dave at the new node's table");
        Assert.True(added.Services.GetRequiredService<RoomService>().Seats(TestServer.AppId, TestServer.GameVersion, await erin.Loop.Run(() => erin.Rooms.RoomName!), dave.Id));
    }

    [Fact]
    public async Task A_node_paused_until_the_others_declare_it_dead_stops_when_it_goes_on_and_says_so()
    {
        var membership = Cluster[0].Services.GetRequiredService<IClusterMembershipService>();
        using var paused = Cluster.StartNodeProcess(new Dictionary<string, string?>());
        await UntilStatusAsync(membership, paused.ClusterPort, SiloStatus.Active);

        paused.Pause();
        await UntilStatusAsync(membership, paused.ClusterPort, SiloStatus.Dead);
        paused.Resume();
        await paused.WaitForExitAsync(TimeSpan.FromSeconds(120), "the node declared dead");

        Assert.Equal(1, paused.ExitCode);
        var said = Assert.Single(paused.Errors);
        Assert.StartsWith($"error: the other nodes of cluster {Cluster.Name} declared this node dead", said);
        // The nodes that stay still work together.
        var alice = await PlayerInLobbyAsync(Cluster[0]);
        var bob = await PlayerInLobbyAsync(Cluster[2]);
        var mode = Mode();
        await alice.CreateRoomAsync(null, 4, mode, ["m"]);
        await bob.Loop.Until(() => bob.Rooms.RoomList.Any(r => r.Name == alice.Rooms.RoomName), "alice's room listed at bob's node");
    }

    [Fact]
    public void A_failure_inside_the_cluster_engine_stops_the_node_with_one_line_rather_than_ending_the_process()
    {
        var failing = Cluster[1];
        var stopping = failing.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;

        // What a part of the engine does with an exception it cannot handle.
        failing.Services.GetRequiredService<IFatalErrorHandler>().OnFatalException(this, "UpdateIAmAlive", new InvalidOperationException("the table\nwent away"));

        Assert.True(stopping.IsCancellationRequested, "the node was not told to stop");
        Assert.Equal($"the cluster engine of this node of cluster {Cluster.Name} failed (InvalidOperationException: the table went away); " +
            "the node stopped, its log has the details.", failing.Services.GetRequiredService<ServerHalt>().Reason);
        // The other nodes are not touched.
        Assert.False(Cluster[0].Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping.IsCancellationRequested);
    }

    private static async Task UntilStatusAsync(IClusterMembershipService membership, int clusterPort, SiloStatus status)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(timeout.Token))
        {
            if (snapshot.Members.Values.Any(m => m.SiloAddress.Endpoint.Port == clusterPort && m.Status == status))
                return;
        }
    }
}
