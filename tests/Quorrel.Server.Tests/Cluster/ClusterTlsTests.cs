using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Runtime;
using Quorrel.Server.Cluster;
using Quorrel.Server.Hosting;

namespace Quorrel.Server.Tests.Cluster;

/// <summary>The port between nodes lets in only a peer that shows the cluster's own certificate.</summary>
public sealed class ClusterTlsTests
{
    [Fact]
    public async Task A_node_with_another_certificate_never_becomes_a_member_and_exits_naming_the_certificate()
    {
        await using var cluster = await ClusterNodes.StartAsync(1);
        var membership = cluster[0].Services.GetRequiredService<IClusterMembershipService>();
        var self = membership.CurrentSnapshot.Members.Keys.Single();
        var others = new List<(SiloAddress Node, SiloStatus Status)>();
        using var stopWatching = new CancellationTokenSource();
        var watching = Task.Run(async () =>
        {
            try
            {
                await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopWatching.Token))
                    lock (others)
                        others.AddRange(snapshot.Members.Values.Where(m => !m.SiloAddress.Equals(self)).Select(m => (m.SiloAddress, m.Status)));
            }
            catch (OperationCanceledException)
            {
            }
        });
        using var other = CertificateFile.Create();

        using var stranger = cluster.StartNodeProcess(other.Settings);
        await stranger.WaitForExitAsync(TimeSpan.FromSeconds(120), "the node with another certificate");
        await stopWatching.CancelAsync();
        await watching;

        Assert.Equal(1, stranger.ExitCode);
        // One line that names the certificate, and neither the engine's dump nor a stack.
        var said = Assert.Single(stranger.Errors);
        Assert.StartsWith($"error: this node could not join cluster {cluster.Name}: the other nodes show another certificate", said);
        Assert.Contains("--cluster-certificate", said);
        Assert.True(stranger.Output.Any(line => line.Contains("remote certificate was rejected", StringComparison.Ordinal)),
            "the node did not stop over the certificate; its output:\n" + string.Join('\n', stranger.Output));
        lock (others)
        {
            // It did reach the membership table, which the database holds, but never the nodes.
            Assert.Contains(others, m => m.Status == SiloStatus.Joining);
            Assert.DoesNotContain(others, m => m.Status == SiloStatus.Active);
        }
    }

    public enum Client { PlainTcp, TlsWithoutCertificate, TlsWithAnotherCertificate }

    [Fact]
    public async Task A_connection_to_the_cluster_port_without_the_clusters_certificate_is_closed()
    {
        await using var cluster = await ClusterNodes.StartAsync(1);
        using var other = CertificateFile.Create();
        var port = cluster[0].Services.GetRequiredService<ClusterSettings>().Port;
        foreach (var client in Enum.GetValues<Client>())
            Assert.True(await IsRefusedAsync(port, client, other.Certificate), $"the node kept a connection of {client} open");
    }

    [Theory]
    [InlineData("none", "--cluster needs the cluster's certificate: --cluster-certificate FILE")]
    [InlineData("missing", "cannot be read")]
    [InlineData("not PKCS#12", "is not a PKCS#12 file")]
    [InlineData("wrong password", "does not open with the password given")]
    [InlineData("no key", "holds no private key")]
    public async Task A_cluster_node_without_a_usable_certificate_does_not_start(string certificate, string said)
    {
        using var good = CertificateFile.Create();
        using var keyless = CertificateFile.Create(withKey: false);
        var junk = Path.GetTempFileName();
        File.WriteAllText(junk, "-----BEGIN CERTIFICATE-----\nnot one\n");
        var (path, password) = certificate switch
        {
            "none" => (null, good.Password),
            "missing" => (good.Path + ".gone", good.Password),
            "not PKCS#12" => (junk, good.Password),
            "wrong password" => (good.Path, "not-" + good.Password),
            "no key" => (keyless.Path, keyless.Password),
            _ => throw new ArgumentOutOfRangeException(nameof(certificate)),
        };
        var settings = new Dictionary<string, string?>
        {
            // Only parsed: the certificate is judged before the database is reached.
            ["Quorrel:Database"] = "postgres://quorrel:secret@127.0.0.1:1/quorrel",
            ["Quorrel:Cluster:Name"] = "refused",
            ["Quorrel:Cluster:Certificate"] = path,
            ["Quorrel:Cluster:CertificatePassword"] = password,
        };
        var data = Support.TestServer.NewDataDirectory();
        try
        {
            var error = await Assert.ThrowsAsync<ServerStartException>(() => QuorrelServer.StartAsync(new ServerOptions { DataDirectory = data, Settings = settings }));

            Assert.Contains(said, error.Message);
            Assert.DoesNotContain(password, error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            File.Delete(junk);
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<bool> IsRefusedAsync(int port, Client client, X509Certificate2 other)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", port);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Stream stream = tcp.GetStream();
        if (client == Client.PlainTcp)
        {
            // What a node sends first, without encryption: the node takes it for a broken handshake.
            await stream.WriteAsync(new byte[64], timeout.Token);
            return await IsClosedAsync(stream, timeout.Token);
        }
        await using var tls = new SslStream(stream, leaveInnerStreamOpen: false, (_, _, _, _) => true);
        var options = new SslClientAuthenticationOptions { TargetHost = "quorrel-cluster" };
        if (client == Client.TlsWithAnotherCertificate)
            options.LocalCertificateSelectionCallback = (_, _, _, _, _) => other;
        try
        {
            await tls.AuthenticateAsClientAsync(options, timeout.Token);
            // The handshake of TLS 1.3 ends on this side before the node has judged the certificate.
            await tls.WriteAsync(new byte[64], timeout.Token);
        }
        catch (Exception e) when (e is IOException or AuthenticationException)
        {
            return true;
        }
        return await IsClosedAsync(tls, timeout.Token);
    }

    private static async Task<bool> IsClosedAsync(Stream stream, CancellationToken timeout)
    {
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                if (await stream.ReadAsync(buffer, timeout) == 0)
                    return true;
            }
        }
        catch (Exception e) when (e is IOException or AuthenticationException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
