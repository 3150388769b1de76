/*
 * Checks how the configured chat address splits into host and port, with 8001 used when no port is
 * given.
 */
using Velkars.Shared.App.Config;

namespace Velkars.Shared.Tests.Chat;

public class ChatServerAddressTests
{
    /// <summary>
    /// Ports outside 1 to 65535 fail, yet the host parsed so far is still handed out, with port
    /// 8001. A bare "::1" counts as a host, so an IPv6 address needs brackets to carry a port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5190", true, "127.0.0.1", 5190)]
    [InlineData("chat.example.org", true, "chat.example.org", 8001)]
    [InlineData(" localhost:9 ", true, "localhost", 9)]
    [InlineData("[::1]:6000", true, "::1", 6000)]
    [InlineData("[::1]", true, "::1", 8001)]
    [InlineData("::1", true, "::1", 8001)]
    [InlineData("", false, "", 8001)]
    [InlineData(":80", false, "", 8001)]
    [InlineData("host:0", false, "host", 8001)]
    [InlineData("host:70000", false, "host", 8001)]
    [InlineData("host:x", false, "host", 8001)]
    [InlineData("[::1", false, "", 8001)]
    public void The_chat_address_is_host_and_an_optional_port(string address, bool ok, string host, int port)
    {
        var config = new VelkarsConfig { ChatServerUri = address };
        Assert.Equal(ok, config.TryGetChatServer(out string h, out int p));
        Assert.Equal((host, port), (h, p));
    }

    [Fact]
    public void The_shipped_default_names_a_port()
    {
        Assert.True(new VelkarsConfig().TryGetChatServer(out string host, out int port));
        // 5190 differs from the fallback 8001, so the port must come from the default address
        // itself.
        Assert.Equal(("127.0.0.1", 5190), (host, port));
    }
}
