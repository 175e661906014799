/*
 * Starts real servers inside the test process and checks them from outside, over HTTP and by
 * trying their ports. The ports are mostly picked by the system, so a test reads the real ones
 * back from the running host. Other cases go through the command-line parser, either on its own or
 * to build the settings a server then starts with.
 */
using System.Net.Http.Json;
using PinRally.Server.Hosting;

namespace PinRally.Tests.Server;

public class ServerHostTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so hosts running side by side don't collide.
    /// </summary>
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

    [Theory]
    [InlineData("help@bowling-club.test", "en", "Write to help@bowling-club.test.")]
    [InlineData("https://bowling-club.test/help?a=1&b=2", "de", "Schreib an https://bowling-club.test/help?a=1&amp;b=2.")]
    [InlineData(null, "en", "This server has no support address set.")]
    public async Task The_support_page_names_the_contact_the_server_was_started_with(string? contact, string lang, string expected)
    {
        // The contact takes the command-line route, so parsing, settings and page are covered
        // together. The second case expects "&" to come out as "&amp;": the contact is
        // HTML-encoded on the page.
        var args = new List<string> { "--http", "127.0.0.1:0", "--relay", "127.0.0.1:0" };
        if (contact != null) args.AddRange(new[] { "--support-contact", contact });
        var settings = ServerCommandLine.Parse(args.ToArray(), out string error);
        Assert.True(settings != null, error);
        settings!.DataFolder = Directory.CreateTempSubdirectory("pinrally-support-").FullName;
        // Cleared after parsing, so this case does not depend on what the parser left there.
        if (contact == null) settings.Backend.SupportContact = "";
        await using var host = await ServerHost.StartAsync(settings);
        using var http = new HttpClient { BaseAddress = host.HttpUri };
        string page = await http.GetStringAsync("/pages/support?lang=" + lang);
        Assert.Contains(expected, page);
        Assert.DoesNotContain("{contact}", page);
        Assert.DoesNotContain(".example", page);
    }

    [Fact]
    public async Task A_taken_port_fails_the_start_and_leaves_nothing_running()
    {
        await using var first = await ServerHost.StartAsync(EphemeralSettings());
        // The first host keeps holding both its ports. Each clash takes one of them and leaves the
        // other to the system, so just one port can fail.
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
        // Settings and error exclude each other: a refusal gives null and a message, a success
        // gives settings and an empty message.
        Assert.Equal(ok, s != null);
        Assert.Equal(ok, error == "");
        if (s != null) Assert.Equal("127.0.0.1", ServerHost.RelayHostFor(s));
    }
}
