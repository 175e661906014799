/*
 * Checks what the backend hands out before play: the configuration values, the web pages and the
 * version numbers the game compares. The configuration and page tests start a test server each and
 * ask it through the real clients, while the unreachable case points a client at a dead address.
 * The version tests call the parser and comparer directly, without a server.
 */
using PinRally.Platform.Online;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Platform;

public class BackendConfigTests
{
    [Fact]
    public void Without_a_file_the_configuration_has_the_defaults()
    {
        using var server = new BackendTestServer();
        var values = new RemoteConfigClient(server.NewClient()).Fetch()!;
        Assert.Equal("1", values["android_version"]);
        Assert.Equal("true", values["app_is_open"]);
    }

    [Fact]
    public void The_file_overrides_the_defaults_and_numbers_arrive_as_text()
    {
        // The number is written 1.10 on purpose: read as a floating-point value it would come back
        // as 1.1, a different version, so its digits must survive as text.
        using var server = new BackendTestServer("{\"android_version\": 1.10, \"app_is_open\": \"false\"}");
        var values = new RemoteConfigClient(server.NewClient()).Fetch()!;
        Assert.Equal("1.10", values["android_version"]);
        Assert.Equal("false", values["app_is_open"]);
    }

    [Fact]
    public void An_unreachable_backend_gives_no_configuration()
    {
        // Nothing is expected to listen on port 1 of the local machine; the two seconds bound the
        // wait if the connection isn't refused at once.
        using var dead = new BackendClient(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2));
        Assert.Null(new RemoteConfigClient(dead).Fetch());
    }

    /// <summary>
    /// The language "xx" has no page of its own and is expected to get the English text.
    /// </summary>
    [Theory]
    [InlineData("privacy", "en", "privacy policy")]
    [InlineData("terms", "de", "Nutzungsbedingungen")]
    [InlineData("support", "xx", "PinRally support")]
    public void The_web_pages_are_served_in_each_language(string page, string lang, string expected)
    {
        using var server = new BackendTestServer();
        var r = server.NewClient().Get($"pages/{page}?lang={lang}");
        Assert.Equal(200, r.Status);
        Assert.Contains(expected, r.Body);
        // Either 404 or 400 counts as a refusal and is folded into 404; any other status becomes 0
        // and fails.
        Assert.Equal(404, server.NewClient().Get("pages/../secret").Status is 404 or 400 ? 404 : 0);
    }

    [Theory]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.9", "1.10", -1)]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("2", "1.99", 1)]
    public void Versions_compare_by_number_parts(string a, string b, int sign)
    {
        Assert.True(VersionNumber.TryParse(a, out var pa));
        Assert.True(VersionNumber.TryParse(b, out var pb));
        // Only the sign of the comparison matters. 1.10 beats 1.9 because 10 is above 9 as a
        // number, and 1.2 equals 1.2.0 because a missing part counts as zero.
        Assert.Equal(sign, Math.Sign(VersionNumber.Compare(pa, pb)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1.x")]
    [InlineData("-1.2")]
    [InlineData("1..2")]
    public void A_version_that_is_not_numbers_does_not_parse(string text) => Assert.False(VersionNumber.TryParse(text, out _));
}
