using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>A throwaway self-signed certificate with its key, written as a password-protected PKCS#12 file, deleted on dispose.</summary>
public sealed class CertificateFile : IDisposable
{
    private CertificateFile(string path, string password, X509Certificate2 certificate)
    {
        Path = path;
        Password = password;
        Certificate = certificate;
    }

    public string Path { get; }
    public string Password { get; }
    /// <summary>The certificate with its key, as a peer that holds the file would show it.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>The settings that give a node this certificate.</summary>
    public Dictionary<string, string?> Settings => new()
    {
        ["Quorrel:Cluster:Certificate"] = Path,
        ["Quorrel:Cluster:CertificatePassword"] = Password,
    };

    public static CertificateFile Create(bool withKey = true)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=quorrel-cluster-test", key, HashAlgorithmName.SHA256);
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var bytes = withKey ? made.Export(X509ContentType.Pkcs12, password) : PkcsWithoutKey(made, password);
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"quorrel-cluster-{Guid.NewGuid():N}.p12");
        File.WriteAllBytes(path, bytes);
        return new CertificateFile(path, password, X509CertificateLoader.LoadPkcs12(bytes, password, X509KeyStorageFlags.EphemeralKeySet));
    }

    private static byte[] PkcsWithoutKey(X509Certificate2 made, string password)
    {
        using var publicOnly = X509CertificateLoader.LoadCertificate(made.RawData);
        return publicOnly.Export(X509ContentType.Pkcs12, password);
    }

    public void Dispose()
    {
        Certificate.Dispose();
        File.Delete(Path);
    }
}
