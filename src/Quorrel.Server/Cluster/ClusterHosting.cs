using System.Net;
using System.Runtime.CompilerServices;
using Npgsql;
using Orleans.Configuration;
using Orleans.Connections.Security;
using Orleans.Runtime;
using Quorrel.Server.Chat;
using Quorrel.Server.Hosting;
using Quorrel.Server.Rooms;
using Quorrel.Server.Storage;
using Quorrel.Server.Storage.Postgres;

namespace Quorrel.Server.Cluster;

/// <summary>
/// Makes the server a node of a cluster: a silo of the cluster engine inside the process, its membership kept in
/// the store's PostgreSQL database, and the cross-node parts of the room, chat and session services.
/// </summary>
public static class ClusterHosting
{
    private const string ServiceId = "quorrel";

    public static void AddCluster(this WebApplicationBuilder builder, ServerSettings settings, ClusterSettings cluster)
    {
        if (!cluster.IsEnabled)
        {
            builder.Services.AddSingleton<IRoomDirectory, SingleNodeRoomDirectory>();
            return;
        }
        // The cluster engine makes code at run time, which a natively compiled server cannot; the check also lets
        // the native compiler leave the engine out of that build.
        if (!RuntimeFeature.IsDynamicCodeSupported)
            throw new ServerStartException("--cluster needs the server's .NET build (dotnet Quorrel.Server.dll, or dotnet run --project src/Quorrel.Server); this natively compiled server runs single nodes only.");
        AddClusterNode(builder, settings, cluster);
    }

    // Its own method, never inlined: compiling it loads the cluster engine and the PostgreSQL driver, which a
    // single node then never maps (about 3 MB of code and the engine's start-up registrations).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddClusterNode(WebApplicationBuilder builder, ServerSettings settings, ClusterSettings cluster)
    {
        if (StoreFactory.IsSqlite(settings.Database))
            throw new ServerStartException("--cluster needs a PostgreSQL --database, which every node of the cluster shares.");
        if (!IPAddress.TryParse(cluster.AdvertisedAddress, out var advertised))
            throw new ServerStartException("Quorrel:Cluster:AdvertisedAddress must be an IP address the other nodes can reach.");
        if (cluster.Port is < 1 or > 65535)
            throw new ServerStartException("--cluster-port must be a port number from 1 to 65535.");
        var connectionString = PostgresConnectionString.Parse(settings.Database.Trim()).ConnectionString;
        var certificate = ClusterCertificate.Load(cluster);

        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Services.AddSingleton(cluster);
        builder.Services.AddSingleton(certificate);
        builder.Services.AddSingleton(new ClusterSchema(connectionString));
        builder.UseOrleans(silo =>
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = cluster.Name!;
                o.ServiceId = ServiceId;
            });
            silo.UseAdoNetClustering(o =>
            {
                o.Invariant = "Npgsql";
                o.ConnectionString = connectionString;
            });
            // No gateway: nothing outside the nodes calls grains.
            silo.ConfigureEndpoints(advertised, cluster.Port, gatewayPort: 0);
            silo.UseTls(tls => RequireClusterCertificate(tls, certificate));
            // A killed node is found out within a few seconds rather than the default half minute.
            silo.Configure<ClusterMembershipOptions>(o =>
            {
                o.ProbeTimeout = TimeSpan.FromSeconds(1);
                o.NumMissedProbesLimit = 3;
                o.NumVotesForDeathDeclaration = 1;
            });
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = TimeSpan.FromSeconds(5));
            // The engine's default on being declared dead ends the process with a dump; this node stops and says why.
            silo.Services.AddSingleton<ClusterExit>();
            silo.Services.AddSingleton<IFatalErrorHandler>(sp => sp.GetRequiredService<ClusterExit>());
            silo.Services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>>(sp => sp.GetRequiredService<ClusterExit>());
        });
        builder.Services.AddSingleton<ClusterLiveness>();
        builder.Services.AddSingleton<ClusterNode>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterNode>());
        builder.Services.AddSingleton<ClusterRoomDirectory>();
        builder.Services.AddSingleton<IRoomDirectory>(sp => sp.GetRequiredService<ClusterRoomDirectory>());
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterRoomDirectory>());
        builder.Services.AddSingleton<ClusterPresence>();
        builder.Services.AddSingleton<IPresenceCluster>(sp => sp.GetRequiredService<ClusterPresence>());
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterPresence>());
    }

    // Both ends of every connection between nodes show the cluster's certificate and refuse a peer that shows
    // another one, or none: whoever can reach the cluster port still cannot join, call a grain or read the traffic.
    private static void RequireClusterCertificate(TlsOptions tls, ClusterCertificate certificate)
    {
        tls.LocalCertificate = certificate.Certificate;
        // Offered whatever issuers the other end names: the certificate is usually self-signed.
        tls.LocalClientCertificateSelector = (_, _, _, _, _) => certificate.Certificate;
        tls.RemoteCertificateMode = RemoteCertificateMode.RequireCertificate;
        tls.ClientCertificateMode = RemoteCertificateMode.RequireCertificate;
        tls.RemoteCertificateValidation = (remote, _, _) => certificate.AdmitsPeer(remote);
    }
}

/// <summary>The membership tables of the cluster engine, made or brought up to date in the store's database before the silo starts.</summary>
public sealed class ClusterSchema(string connectionString)
{
    public void Migrate(TimeProvider clock)
    {
        using var data = NpgsqlDataSource.Create(connectionString);
        PostgresMigrator.Migrate(data, clock, MigrationScripts.Cluster, "cluster_schema_migrations");
    }
}
