using System.Text.Json.Nodes;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>
/// A damaged session file, through the real program signing in to a real backend: the file is moved aside and
/// said so once, the profile's own account is taken back from its second copy, and a new account is made only
/// when nothing in the profile names the old one (and that is said too). Each case has a fresh data folder.
/// </summary>
public sealed class DamagedSessionTests : IDisposable
{
    private readonly BackendTestServer _server = new();
    private readonly GameProcessRig _rig = new();

    public void Dispose()
    {
        _rig.Dispose();
        _server.Dispose();
    }

    private string SessionPath => Path.Combine(_rig.Profile, "session.json");

    private void Play()
    {
        var (code, _, err) = _rig.Run(false, "--server", _server.Address.ToString(), "--stage", "502001002", "--auto", "--seed", "1");
        Assert.True(code == 0, $"exit {code}\n{err}");
    }

    private static string UserId(string path) => JsonNode.Parse(File.ReadAllText(path))!["userId"]!.GetValue<string>();

    public static TheoryData<string, Action<string>> Damages() => new()
    {
        { "junk", p => File.WriteAllBytes(p, Enumerable.Range(0, 300).Select(i => (byte)(i * 53 + 7)).ToArray()) },
        { "cut short", p => File.WriteAllText(p, File.ReadAllText(p)[..20]) },
        { "empty", p => File.WriteAllText(p, "") },
        { "wrong shape", p => File.WriteAllText(p, "[\"userId\", 12, {\"token\": null}]") },
        { "a folder", p => { File.Delete(p); Directory.CreateDirectory(Path.Combine(p, "inside")); } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_session_is_moved_aside_and_the_account_is_recovered(string @case, Action<string> damage)
    {
        Play();
        string first = UserId(SessionPath);
        damage(SessionPath);
        Play();
        Assert.True(File.Exists(SessionPath), @case);
        Assert.Equal(first, UserId(SessionPath));
        string[] aside = _rig.DataEntries("session.json.corrupt-");
        Assert.True(aside.Length == 1, $"{@case}: {aside.Length} copies kept aside");
        string log = _rig.ProfileLog();
        Assert.Equal(1, Count(log, "Session - '" + SessionPath + "' can't be read"));
        Assert.Contains($"account {first} recovered", log);
        Assert.DoesNotContain("new guest account", log);

        // The next start finds a sound file: no word, no new account.
        Play();
        Assert.Equal(first, UserId(SessionPath));
        Assert.DoesNotContain("Session - ", _rig.ProfileLog());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void With_both_copies_damaged_a_new_account_is_made_and_said_so(string @case, Action<string> damage)
    {
        Play();
        string first = UserId(SessionPath);
        damage(SessionPath);
        damage(SessionPath + ".bak");
        Play();
        string second = UserId(SessionPath);
        Assert.NotEqual(first, second);
        Assert.Equal(2, _rig.DataEntries(".corrupt-").Length);
        string log = _rig.ProfileLog();
        Assert.True(Count(log, "nothing in the profile names its account") == 1, @case + "\n" + log);
        Assert.Equal(1, Count(log, $"new guest account {second} made"));

        Play();
        Assert.Equal(second, UserId(SessionPath));
    }

    [Fact]
    public void A_session_the_backend_no_longer_knows_gives_a_new_account_and_says_so()
    {
        Play();
        string first = UserId(SessionPath);
        // Another backend (a store wiped or replaced) refuses the profile's session.
        using var other = new BackendTestServer();
        var (code, _, err) = _rig.Run(false, "--server", other.Address.ToString(), "--stage", "502001002", "--auto", "--seed", "1");
        Assert.True(code == 0, $"exit {code}\n{err}");
        string second = UserId(SessionPath);
        Assert.NotEqual(first, second);
        string log = _rig.ProfileLog();
        Assert.Equal(1, Count(log, $"the backend no longer knows the profile's session (account {first}); new guest account {second} made"));
        Assert.DoesNotContain("was damaged", log);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }
}
