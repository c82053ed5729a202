namespace Quorrel.Server.Cluster;

/// <summary>
/// Settings of a server that is one node of a cluster, bound from "Quorrel:Cluster". Without a <see cref="Name"/>
/// the server is the single process it always was.
/// </summary>
public sealed class ClusterSettings
{
    public const string Section = "Quorrel:Cluster";

    /// <summary>The cluster's id (`--cluster NAME`); nodes with the same name on one database form one cluster.</summary>
    public string? Name { get; set; }
    /// <summary>The port on which the nodes talk to each other (`--cluster-port`).</summary>
    public int Port { get; set; } = 11111;
    /// <summary>
    /// The cluster's certificate with its key, a PKCS#12 file that is the same on every node (`--cluster-certificate`):
    /// the connections between nodes are encrypted with it, and a node is let in only when it shows it.
    /// </summary>
    public string? Certificate { get; set; }
    /// <summary>The password of <see cref="Certificate"/>, from the settings or the environment; never logged.</summary>
    public string? CertificatePassword { get; set; }
    /// <summary>The address other nodes reach this one on.</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";
    /// <summary>
    /// The base address clients reach this node's services on (`--node-url`), named in the redirects to the rooms
    /// it hosts; the server's own bound address when unset.
    /// </summary>
    public string? NodeUrl { get; set; }
    /// <summary>How often a node whose rooms did not change tells the room directory it is alive and reads the other nodes' rooms.</summary>
    public TimeSpan DirectoryInterval { get; set; } = TimeSpan.FromMilliseconds(250);
    /// <summary>A node silent for this long counts as gone: the directory stops offering its rooms.</summary>
    public TimeSpan NodeTimeout { get; set; } = TimeSpan.FromSeconds(3);
    /// <summary>How often a node registers itself again for the messages sent to every node.</summary>
    public TimeSpan RegistrationInterval { get; set; } = TimeSpan.FromSeconds(2);

    public bool IsEnabled => !string.IsNullOrWhiteSpace(Name);
}
