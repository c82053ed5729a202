using System.Threading.Channels;
using Quorrel.Server.Chat;

namespace Quorrel.Server.Cluster;

/// <summary>
/// The presence registry's link to the other nodes: its users' statuses and watches go to one grain per user, in
/// the order they happened here, from one queue, so the registry's lock never waits on the network.
/// </summary>
public sealed class ClusterPresence(IGrainFactory grains, ClusterNode node, IServiceProvider services, ILogger<ClusterPresence> logger)
    : BackgroundService, IPresenceCluster
{
    private readonly Channel<Func<Task>> _work = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });

    private PresenceRegistry Presence => services.GetRequiredService<PresenceRegistry>();

    public void Published(string userId, int status, bool connected) =>
        _work.Writer.TryWrite(() => grains.GetGrain<IPresenceGrain>(userId).Publish(node.Id, node.Reference, status, connected));

    public void Watching(string userId, bool watched) =>
        _work.Writer.TryWrite(watched
            ? async () => Presence.ApplyClusterStatus(userId, await grains.GetGrain<IPresenceGrain>(userId).Watch(node.Id, node.Reference))
            : () => grains.GetGrain<IPresenceGrain>(userId).Unwatch(node.Id));

    public async Task<int> DeliverElsewhereAsync(string sender, string target, string message)
    {
        try
        {
            return await grains.GetGrain<IPresenceGrain>(target).Deliver(node.Id, sender, message);
        }
        catch (Exception e)
        {
            logger.LogWarning("A private message could not reach the other nodes: {Error}", e.Message);
            return 0;
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        node.NodeDied += PublishAgain;
        try
        {
            await foreach (var work in _work.Reader.ReadAllAsync(stopping))
            {
                try
                {
                    await work();
                }
                catch (Exception e)
                {
                    logger.LogWarning("A presence change could not reach the cluster: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
        finally
        {
            node.NodeDied -= PublishAgain;
        }
    }

    /// <summary>The grains of users whose grain lived on a dead node start empty elsewhere: every user and watch here is told again.</summary>
    private void PublishAgain()
    {
        var (connected, watched) = Presence.Snapshot();
        foreach (var (userId, status) in connected)
            Published(userId, status, connected: true);
        foreach (var userId in watched)
            Watching(userId, watched: true);
    }
}
