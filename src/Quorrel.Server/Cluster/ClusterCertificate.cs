using System.Security.Cryptography;
using System.Security.Cryptography.Pkcs;
using System.Security.Cryptography.X509Certificates;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Cluster;

/// <summary>
/// The cluster's own certificate and key, the same on every node: each node shows it on the connections between
/// nodes and accepts a peer only when the peer shows it too.
/// </summary>
public sealed class ClusterCertificate
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";
    private const string ClientAuthentication = "1.3.6.1.5.5.7.3.2";

    private const string HowToMakeOne =
        "make one with: openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:P-256 -nodes -days 3650 -subj /CN=quorrel-cluster " +
        "-keyout cluster.key -out cluster.crt && openssl pkcs12 -export -in cluster.crt -inkey cluster.key -out cluster.p12";

    private readonly byte[] _publicKey;
    private int _peersRefused;

    private ClusterCertificate(X509Certificate2 certificate)
    {
        Certificate = certificate;
        _publicKey = certificate.PublicKey.ExportSubjectPublicKeyInfo();
    }

    public X509Certificate2 Certificate { get; }

    /// <summary>
    /// True when <paramref name="remote"/> carries the cluster's own public key. Its chain, names and dates do not
    /// count: the key is the trust, so a self-signed certificate serves, and one renewed with the same key still joins.
    /// </summary>
    private bool IsClusterOwn(X509Certificate2? remote) =>
        remote is not null && remote.PublicKey.ExportSubjectPublicKeyInfo().AsSpan().SequenceEqual(_publicKey);

    /// <summary>How many peers this node refused for the certificate they showed, or for showing none.</summary>
    public int PeersRefused => Volatile.Read(ref _peersRefused);

    /// <summary>Judges the certificate a peer shows on a connection between nodes, counting the refusals.</summary>
    public bool AdmitsPeer(X509Certificate2? remote)
    {
        if (IsClusterOwn(remote))
            return true;
        Interlocked.Increment(ref _peersRefused);
        return false;
    }

    /// <summary>Loads the PKCS#12 file the settings name, or stops the start with one line saying what is wrong.</summary>
    public static ClusterCertificate Load(ClusterSettings settings)
    {
        var path = settings.Certificate;
        if (string.IsNullOrWhiteSpace(path))
            throw new ServerStartException("--cluster needs the cluster's certificate: --cluster-certificate FILE, a PKCS#12 file with its key, " +
                $"the same on every node, its password in the environment as Quorrel__Cluster__CertificatePassword ({HowToMakeOne}).");
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerStartException($"The cluster's certificate {path} cannot be read: {e.Message}");
        }
        var password = settings.CertificatePassword ?? "";
        var info = DecodePkcs12(data)
            ?? throw new ServerStartException($"The cluster's certificate {path} is not a PKCS#12 file (a .p12 or .pfx holding the certificate and its key; {HowToMakeOne}).");
        if (!PasswordMatches(info, password))
            throw new ServerStartException($"The cluster's certificate {path} does not open with the password given: set Quorrel:Cluster:CertificatePassword " +
                "(or the environment's Quorrel__Cluster__CertificatePassword) to its password.");
        X509Certificate2 certificate;
        try
        {
            // The key stays in memory: nothing of it is written to the machine's key folders.
            certificate = X509CertificateLoader.LoadPkcs12(data, password, X509KeyStorageFlags.EphemeralKeySet);
        }
        catch (CryptographicException e)
        {
            throw new ServerStartException($"The cluster's certificate {path} cannot be opened: {e.Message}");
        }
        if (!certificate.HasPrivateKey)
        {
            certificate.Dispose();
            throw new ServerStartException($"The cluster's certificate {path} holds no private key: export the certificate together with its key ({HowToMakeOne}).");
        }
        if (!AllowsBothEnds(certificate))
        {
            certificate.Dispose();
            throw new ServerStartException($"The cluster's certificate {path} is limited to other uses: every node is both client and server of the others, " +
                "so the certificate needs no extended key usage, or both serverAuth and clientAuth.");
        }
        return new ClusterCertificate(certificate);
    }

    // Decoded first to tell a file that is no PKCS#12 at all from one whose password is wrong, which the loader reports alike.
    private static Pkcs12Info? DecodePkcs12(byte[] data)
    {
        try
        {
            return Pkcs12Info.Decode(data, out _, skipCopy: true);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    // An empty password is written by some tools as no password at all, and by others as an empty one.
    private static bool PasswordMatches(Pkcs12Info info, string password) =>
        info.IntegrityMode != Pkcs12IntegrityMode.Password || info.VerifyMac(password) || (password.Length == 0 && info.VerifyMac(null));

    private static bool AllowsBothEnds(X509Certificate2 certificate)
    {
        var usages = certificate.Extensions.OfType<X509EnhancedKeyUsageExtension>().FirstOrDefault()?.EnhancedKeyUsages;
        if (usages is null)
            return true;
        var values = usages.Cast<Oid>().Select(o => o.Value).ToHashSet();
        return values.Contains(ServerAuthentication) && values.Contains(ClientAuthentication);
    }
}
