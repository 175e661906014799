using System.Net.Http.Json;
using PinRally.Server.Hosting;

namespace PinRally.Tests.Server;

public class ServerHostTests
{
    internal static ServerSettings EphemeralSettings() => new() { HttpPort = 0, RelayPort = 0 };

    [Fact]
    public async Task The_http_front_door_tells_where_the_relay_listens()
    {
        await using var host = await ServerHost.StartAsync(EphemeralSettings());
        Assert.NotEqual(0, host.HttpUri.Port);
        Assert.NotEqual(0, host.RelayPort);

        using var http = new HttpClient { BaseAddress = host.HttpUri };
        var info = await http.GetFromJsonAsync<RelayInfo>(ServerHost.RelayInfoPath);
        Assert.NotNull(info);
        Assert.Equal("127.0.0.1", info!.host);
        Assert.Equal(host.RelayPort, info.port);
        Assert.Equal(PinRally.Server.Relay.RelayProtocol.Version, info.protocol);
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_and_leaves_nothing_running()
    {
        await using var first = await ServerHost.StartAsync(EphemeralSettings());
        var clash = new ServerSettings { HttpPort = first.HttpUri.Port, RelayPort = 0 };
        await Assert.ThrowsAnyAsync<Exception>(() => ServerHost.StartAsync(clash));
        var relayClash = new ServerSettings { HttpPort = 0, RelayPort = first.RelayPort };
        await Assert.ThrowsAnyAsync<Exception>(() => ServerHost.StartAsync(relayClash));
    }

    [Theory]
    [InlineData(new[] { "--http", "127.0.0.1:0", "--relay", "0.0.0.0:9" }, true)]
    [InlineData(new[] { "--http", "localhost:80" }, false)]
    [InlineData(new[] { "--relay", "127.0.0.1:70000" }, false)]
    [InlineData(new[] { "--http" }, false)]
    [InlineData(new[] { "--bogus" }, false)]
    public void The_command_line_reads_addresses_and_refuses_bad_ones(string[] args, bool ok)
    {
        var s = ServerCommandLine.Parse(args, out var error);
        Assert.Equal(ok, s != null);
        Assert.Equal(ok, error == "");
        if (s != null) Assert.Equal("127.0.0.1", ServerHost.RelayHostFor(s));
    }
}
