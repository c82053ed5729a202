namespace Quorrel.Server.Cluster;

/// <summary>The nodes of the cluster, for what every node must hear at once (revocations). One grain, key 0.</summary>
public interface INodeRegistryGrain : IGrainWithIntegerKey
{
    /// <summary>Adds or refreshes a node; nodes call it again every few seconds, so a registry that moved is filled again.</summary>
    Task Register(string nodeId, IClusterNode node);

    Task Unregister(string nodeId);

    /// <summary>Tells every other node of the revocation.</summary>
    Task Revoked(string fromNodeId, RevocationNotice revocation);
}

[KeepAlive]
public sealed class NodeRegistryGrain(ClusterLiveness liveness, ILogger<NodeRegistryGrain> logger) : Grain, INodeRegistryGrain
{
    private readonly Dictionary<string, IClusterNode> _nodes = new(StringComparer.Ordinal);

    public Task Register(string nodeId, IClusterNode node)
    {
        _nodes[nodeId] = node;
        return Task.CompletedTask;
    }

    public Task Unregister(string nodeId)
    {
        _nodes.Remove(nodeId);
        return Task.CompletedTask;
    }

    public async Task Revoked(string fromNodeId, RevocationNotice revocation)
    {
        liveness.Prune(_nodes);
        await Task.WhenAll(_nodes.Where(n => n.Key != fromNodeId).Select(async n =>
        {
            try
            {
                await n.Value.Revoked(revocation);
            }
            catch (Exception e)
            {
                // That node's own authentication still asks the database, so a new connection is refused there anyway.
                logger.LogWarning("Node {Node} could not be told of a revocation: {Error}", n.Key, e.Message);
            }
        }));
    }
}
