using Orleans.Runtime;
using Quorrel.Server.Accounts;
using Quorrel.Server.Chat;
using Quorrel.Server.Realtime;

namespace Quorrel.Server.Cluster;

/// <summary>
/// This server as a node of the cluster: its id (the silo address), the object other nodes' grains call, its
/// registration for revocations, and news of nodes the membership declares dead.
/// </summary>
public sealed class ClusterNode(IGrainFactory grains, ILocalSiloDetails silo, IClusterMembershipService membership, SessionService sessions,
    IServiceProvider services, ClusterSettings settings, ILogger<ClusterNode> logger) : BackgroundService, IClusterNode
{
    private IClusterNode? _reference;

    public string Id { get; } = silo.SiloAddress.ToParsableString();

    /// <summary>The reference grains keep to call this node back.</summary>
    public IClusterNode Reference => _reference ??= grains.CreateObjectReference<IClusterNode>(this);

    /// <summary>Another node was declared dead: what this node had told the grains living there is to be told again.</summary>
    public event Action? NodeDied;

    // Resolved when first needed: the registry and the connections are made with this node's services inside them.
    private PresenceRegistry Presence => services.GetRequiredService<PresenceRegistry>();

    public Task StatusChanged(string userId, int status)
    {
        Presence.ApplyClusterStatus(userId, status);
        return Task.CompletedTask;
    }

    public Task<int> DeliverPrivateMessage(string sender, string target, string message) =>
        Task.FromResult(Presence.DeliverPrivateMessage(sender, target, message));

    public Task Revoked(RevocationNotice revocation)
    {
        services.GetRequiredService<AccountConnections>().Close(new Revocation(revocation.AccountId, revocation.SessionId, revocation.IssuedUpTo));
        return Task.CompletedTask;
    }

    /// <summary>Registered before the server takes its first connection, so no revocation can miss this node.</summary>
    public override async Task StartAsync(CancellationToken cancel)
    {
        await grains.GetGrain<INodeRegistryGrain>(0).Register(Id, Reference);
        sessions.Revoked += Broadcast;
        logger.LogInformation("Cluster node {Node} of cluster {Cluster}", Id, settings.Name);
        await base.StartAsync(cancel);
    }

    protected override Task ExecuteAsync(CancellationToken stopping) =>
        Task.WhenAll(RegisterAsync(stopping), WatchMembershipAsync(stopping));

    public override async Task StopAsync(CancellationToken cancel)
    {
        sessions.Revoked -= Broadcast;
        await base.StopAsync(cancel);
        try
        {
            await grains.GetGrain<INodeRegistryGrain>(0).Unregister(Id);
        }
        catch (Exception e)
        {
            logger.LogWarning("Could not leave the node registry: {Error}", e.Message);
        }
    }

    private async Task RegisterAsync(CancellationToken stopping)
    {
        using var timer = new PeriodicTimer(settings.RegistrationInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping))
            {
                try
                {
                    await grains.GetGrain<INodeRegistryGrain>(0).Register(Id, Reference);
                }
                catch (Exception e) when (!stopping.IsCancellationRequested)
                {
                    logger.LogWarning("Could not register with the node registry: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private async Task WatchMembershipAsync(CancellationToken stopping)
    {
        var dead = new HashSet<SiloAddress>();
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopping))
            {
                var newlyDead = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead && dead.Add(m.SiloAddress)).ToList();
                foreach (var member in newlyDead)
                    logger.LogWarning("Cluster node {Node} was declared dead", member.SiloAddress.ToParsableString());
                if (newlyDead.Count > 0)
                    NodeDied?.Invoke();
            }
        }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
        }
    }

    private void Broadcast(Revocation revocation) => _ = BroadcastAsync(revocation);

    private async Task BroadcastAsync(Revocation revocation)
    {
        try
        {
            await grains.GetGrain<INodeRegistryGrain>(0).Revoked(Id, new RevocationNotice(revocation.AccountId, revocation.SessionId, revocation.IssuedUpTo));
        }
        catch (Exception e)
        {
            // The revocation is in the database, which every node asks at each authentication.
            logger.LogWarning("Could not tell the other nodes of a revocation: {Error}", e.Message);
        }
    }
}
