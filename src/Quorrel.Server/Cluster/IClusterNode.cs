namespace Quorrel.Server.Cluster;

/// <summary>What the cluster's grains ask of one node: the node's own object, reached through an observer reference.</summary>
public interface IClusterNode : IGrainObserver
{
    /// <summary>The status of a user this node watches changed.</summary>
    Task StatusChanged(string userId, int status);

    /// <summary>Delivers a private message to the target's connections on this node; the number reached.</summary>
    Task<int> DeliverPrivateMessage(string sender, string target, string message);

    /// <summary>Another node revoked tokens: this node closes the connections they opened.</summary>
    Task Revoked(RevocationNotice revocation);
}

/// <summary>A revocation as it travels between nodes.</summary>
[GenerateSerializer]
public sealed record RevocationNotice(string AccountId, string? SessionId, DateTimeOffset? IssuedUpTo);
