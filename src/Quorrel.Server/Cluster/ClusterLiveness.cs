using Orleans.Runtime;

namespace Quorrel.Server.Cluster;

/// <summary>Which nodes the cluster's membership has declared dead; a node's id is its silo address.</summary>
public sealed class ClusterLiveness(IClusterMembershipService membership)
{
    public bool IsDead(string nodeId) =>
        membership.CurrentSnapshot.GetSiloStatus(SiloAddress.FromParsableString(nodeId)) == SiloStatus.Dead;

    /// <summary>Removes the entries of dead nodes.</summary>
    public void Prune<T>(Dictionary<string, T> byNode)
    {
        foreach (var nodeId in byNode.Keys.Where(IsDead).ToList())
            byNode.Remove(nodeId);
    }
}
