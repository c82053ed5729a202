namespace Quorrel.Server.Cluster;

/// <summary>
/// One user's presence over the cluster (the key is the user id): the nodes that hold their chat connections with
/// the status last set on each, and the nodes that watch them.
/// </summary>
public interface IPresenceGrain : IGrainWithStringKey
{
    /// <summary>The user's state on one node: the status last set there, or <paramref name="connected"/> false once none of their connections is left there.</summary>
    Task Publish(string nodeId, IClusterNode node, int status, bool connected);

    /// <summary>The node watches the user from now on; the user's status now.</summary>
    Task<int> Watch(string nodeId, IClusterNode node);

    Task Unwatch(string nodeId);

    /// <summary>Sends the message to the user's connections on every node but the sender's; the number reached.</summary>
    Task<int> Deliver(string fromNodeId, string sender, string message);
}

[KeepAlive]
public sealed class PresenceGrain(ClusterLiveness liveness, ILogger<PresenceGrain> logger) : Grain, IPresenceGrain
{
    private sealed record Holder(IClusterNode Node, int Status, long SetAt);

    private readonly Dictionary<string, Holder> _holders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IClusterNode> _watchers = new(StringComparer.Ordinal);
    private long _changes;
    private int _status;

    public async Task Publish(string nodeId, IClusterNode node, int status, bool connected)
    {
        if (!connected)
            _holders.Remove(nodeId);
        else if (_holders.ContainsKey(nodeId) || status != 0)
            _holders[nodeId] = new Holder(node, status, ++_changes);
        else
            // A first connection sets nothing yet: the status another node set stays the user's.
            _holders[nodeId] = new Holder(node, status, 0);
        await ShowAsync();
        ForgetWhenIdle();
    }

    public async Task<int> Watch(string nodeId, IClusterNode node)
    {
        _watchers[nodeId] = node;
        liveness.Prune(_holders);
        await ShowAsync();
        return _status;
    }

    public Task Unwatch(string nodeId)
    {
        _watchers.Remove(nodeId);
        ForgetWhenIdle();
        return Task.CompletedTask;
    }

    public async Task<int> Deliver(string fromNodeId, string sender, string message)
    {
        liveness.Prune(_holders);
        var reached = await Task.WhenAll(_holders.Where(h => h.Key != fromNodeId).Select(async h =>
        {
            try
            {
                return await h.Value.Node.DeliverPrivateMessage(sender, this.GetPrimaryKeyString(), message);
            }
            catch (Exception e)
            {
                logger.LogWarning("A private message could not reach node {Node}: {Error}", h.Key, e.Message);
                return 0;
            }
        }));
        return reached.Sum();
    }

    /// <summary>The status last set on any node that still holds a connection (0 when none does), told to the watchers when it changed.</summary>
    private async Task ShowAsync()
    {
        liveness.Prune(_holders);
        var status = _holders.Count == 0 ? 0 : _holders.Values.MaxBy(h => h.SetAt)!.Status;
        if (status == _status)
            return;
        _status = status;
        liveness.Prune(_watchers);
        await Task.WhenAll(_watchers.Select(async w =>
        {
            try
            {
                await w.Value.StatusChanged(this.GetPrimaryKeyString(), status);
            }
            catch (Exception e)
            {
                logger.LogWarning("A status change could not reach node {Node}: {Error}", w.Key, e.Message);
            }
        }));
    }

    private void ForgetWhenIdle()
    {
        if (_holders.Count == 0 && _watchers.Count == 0)
            DeactivateOnIdle();
    }
}
