using Quorrel.Server.Udp;

namespace Quorrel.Server.Tests.Udp;

/// <summary>The UDP sockets follow the families the HTTP address listens on.</summary>
public sealed class UdpBindingTests
{
    [Theory]
    [InlineData("http://0.0.0.0:5080", "0.0.0.0", null)]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1", null)]
    [InlineData("http://10.1.2.3:5080", "10.1.2.3", null)]
    [InlineData("http://*:5080", "0.0.0.0", "::")]
    [InlineData("http://+:5080", "0.0.0.0", "::")]
    [InlineData("http://[::]:5080", "0.0.0.0", "::")]
    [InlineData("http://localhost:5080", "127.0.0.1", "::1")]
    [InlineData("http://game.example:5080", "0.0.0.0", "::")]
    [InlineData("http://[::1]:5080", "127.0.0.1", "::1")]
    [InlineData("http://[2001:db8::5]:5080", "0.0.0.0", "2001:db8::5")]
    public void Sockets_listen_on_the_families_of_the_HTTP_address(string address, string v4, string? v6)
    {
        var (boundV4, boundV6, port) = UdpBinding.Of(address);
        Assert.Equal((v4, v6, 5080), (boundV4.ToString(), boundV6?.ToString(), port));
    }
}
