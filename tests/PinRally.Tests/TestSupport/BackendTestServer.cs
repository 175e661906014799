using PinRally.Platform.Online;
using PinRally.Server.Backend;
using PinRally.Server.Hosting;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A real backend in this process on a free port (other test runs share the machine), storing in its own
/// temporary folder (or, given a "postgres://" database, in that database, which several of these servers can
/// share as separate nodes); passwords use few hash rounds so account tests stay quick. Every test client comes
/// from one address, so the limit on new accounts per address is raised unless a test sets its own.
/// </summary>
public sealed class BackendTestServer : IDisposable
{
    private readonly ServerHost _host;

    public BackendTestServer(string? remoteConfigJson = null, string? database = null, Action<ServerSettings>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "pinrally-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        if (remoteConfigJson != null) File.WriteAllText(Path.Combine(Folder, "remote-config.json"), remoteConfigJson);
        var settings = new ServerSettings
        {
            HttpPort = 0,
            EnableRelay = false,
            DataFolder = Folder,
            Backend = new BackendSettings { PasswordIterations = 1000, DeveloperKey = "", Database = database ?? "", NewAccountsPerAddress = 10_000 },
        };
        configure?.Invoke(settings);
        _host = ServerHost.StartAsync(settings).GetAwaiter().GetResult();
    }

    public string Folder { get; }
    public Uri Address => _host.HttpUri;
    public ServerHost Host => _host;

    public BackendClient NewClient() => new(Address, TimeSpan.FromSeconds(10));

    /// <summary>
    /// Records league entries for a player, as the relay and the seat endpoint do when they hand out a league
    /// match (straight into the store, as if played over many minutes): enough of them lets a fresh player's
    /// ranking row start at <paramref name="score"/>.
    /// </summary>
    public void EnterLeagues(string userId, int score)
    {
        int per = _host.Settings.Backend.MaxTrophiesPerLeagueResult;
        for (int i = 0; i < (score + per - 1) / per; i++) _host.Backend.Storage.RecordLeagueEntry(userId);
    }

    /// <summary>Steps frames until the condition holds, giving the backend's worker threads real time to answer.</summary>
    public static bool StepUntil(PinRally.Engine.Host.GameHost host, Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            host.StepFrames(1);
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        _host.StopAsync().GetAwaiter().GetResult();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
