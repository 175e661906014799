using System.Globalization;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// A rehearsal of a lost connection for headless relay runs: with "PINRALLY_RELAY_DROP=N:S" in the environment,
/// the connection is cut just after this side's N-th throw is fired ("rN:S": just after the rival's N-th throw
/// has come in) and the reconnect loop holds off for S real seconds before it rejoins, so the rejoin and the
/// resent throws are played out for real. With "PINRALLY_RELAY_OFFLINE=N:S" (S up to 300) the connection is cut
/// the same way and this side's network stays down for S real seconds, as a pulled cable would keep it: the
/// reconnect attempts and the lobby's questions to the relay reach nothing until then.
/// </summary>
public class RelayDropDrill : Component
{
    public const string ENV = "PINRALLY_RELAY_DROP";
    public const string OFFLINE_ENV = "PINRALLY_RELAY_OFFLINE";

    /// <summary>Longest a drill may keep this side offline, in real seconds.</summary>
    public const float MAX_OFFLINE = 300f;

    public int AfterFires;
    public bool RivalFires;
    public float Seconds;
    public bool Offline;
    private bool m_bDone;

    /// <summary>"N:S" or "rN:S" (fire count, whole or decimal seconds); none for anything else.</summary>
    public static (int Fires, bool Rival, float Seconds)? Parse(string? text, float maxSeconds = NetworkMgr.RECONNECT_LIMIT)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        bool rival = text.StartsWith('r');
        var parts = (rival ? text[1..] : text).Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1
            || !float.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
            || !float.IsFinite(s) || s < 0f || s > maxSeconds)
            return null;
        return (n, rival, s);
    }

    /// <summary>A headless relay run's drill, as its environment asks for one (none when it asks for none).</summary>
    public static void InstallFromEnvironment()
    {
        var drop = Parse(Environment.GetEnvironmentVariable(ENV));
        var offline = Parse(Environment.GetEnvironmentVariable(OFFLINE_ENV), MAX_OFFLINE);
        if ((offline ?? drop) is not { } d) return;
        var drill = new GameObject("RelayDropDrill");
        GameObject.DontDestroyOnLoad(drill);
        var c = drill.AddComponent<RelayDropDrill>();
        c.AfterFires = d.Fires;
        c.RivalFires = d.Rival;
        c.Seconds = d.Seconds;
        c.Offline = offline != null;
    }

    public override void Update()
    {
        if (m_bDone || !InGameMgr.Exists || !NetworkMgr.Exists) return;
        var net = NetworkMgr.Instance;
        if (net.throwLog is not { } log || (RivalFires ? log.FiresReceived : log.FiresSent) < AfterFires || !net.isConnecting) return;
        m_bDone = true;
        Log.Info("RelayDropDrill - dropping the connection for " + Seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s" + (Offline ? ", network down" : ""));
        if (Offline) net.GoOfflineFor(Seconds);
        else net.DropConnectionFor(Seconds);
        GameObject.Destroy(gameObject);
    }
}
