using Orleans.Runtime;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Cluster;

/// <summary>
/// What the node does when the cluster engine decides it must stop (the other nodes declared it dead, or a part of
/// the engine failed): it stops as a node stop does, closing its clients' connections, and the program ends with one
/// line saying what happened and what to check, rather than the engine's default of ending the process with a dump.
/// </summary>
public sealed class ClusterExit(ClusterSettings settings, ClusterCertificate certificate, ServerHalt halt, ILogger<ClusterExit> logger)
    : IFatalErrorHandler, ILifecycleParticipant<ISiloLifecycle>
{
    private volatile bool _wasActive;

    // The engine asks whether an exception it caught in its own loops ends the node: every one does, as with its own handler.
    public bool IsUnexpected(Exception exception) => true;

    public void OnFatalException(object? sender, string? context, Exception? exception)
    {
        // The engine gives no exception only when the membership declared this node dead; otherwise a part of it failed.
        if (exception is null)
            logger.LogInformation("The cluster engine stops this node: {Context}", context);
        else
            logger.LogError(exception, "The cluster engine of this node failed in {Sender} ({Context})", sender, context);
        halt.Stop(Explain(exception));
    }

    public void Participate(ISiloLifecycle lifecycle) =>
        lifecycle.Subscribe(nameof(ClusterExit), ServiceLifecycleStage.Active, _ =>
        {
            _wasActive = true;
            return Task.CompletedTask;
        });

    private string Explain(Exception? exception)
    {
        var cluster = settings.Name;
        if (exception is not null)
            return $"the cluster engine of this node of cluster {cluster} failed ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")}); " +
                "the node stopped, its log has the details.";
        if (_wasActive)
            return $"the other nodes of cluster {cluster} declared this node dead: it did not answer them for too long (a cut network, " +
                "a paused or overloaded process); it stopped, start it again to rejoin.";
        // With the key pinned on both ends, a node that refuses the others' certificate is refused by them alike.
        if (certificate.PeersRefused > 0)
            return $"this node could not join cluster {cluster}: the other nodes show another certificate and refused its connections; " +
                "is its --cluster-certificate the cluster's?";
        return $"this node could not join cluster {cluster}: the other nodes could not reach it and declared it dead; check that the nodes " +
            $"reach each other on their --cluster-port (this node's is {settings.Port}, on {settings.AdvertisedAddress}).";
    }
}
