using System.Globalization;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// A rehearsal of a lost connection for headless relay runs: with "PINRALLY_RELAY_DROP=N:S" in the environment,
/// the connection is cut just after this side's N-th throw is fired ("rN:S": just after the rival's N-th throw
/// has come in) and the reconnect loop holds off for S real seconds before it rejoins, so the rejoin and the
/// resent throws are played out for real.
/// </summary>
public class RelayDropDrill : Component
{
    public const string ENV = "PINRALLY_RELAY_DROP";

    public int AfterFires;
    public bool RivalFires;
    public float Seconds;
    private bool m_bDone;

    /// <summary>"N:S" or "rN:S" (fire count, whole or decimal seconds); none for anything else.</summary>
    public static (int Fires, bool Rival, float Seconds)? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        bool rival = text.StartsWith('r');
        var parts = (rival ? text[1..] : text).Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1
            || !float.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
            || !float.IsFinite(s) || s < 0f || s > NetworkMgr.RECONNECT_LIMIT)
            return null;
        return (n, rival, s);
    }

    public override void Update()
    {
        if (m_bDone || !InGameMgr.Exists || !NetworkMgr.Exists) return;
        var net = NetworkMgr.Instance;
        if (net.throwLog is not { } log || (RivalFires ? log.FiresReceived : log.FiresSent) < AfterFires || !net.isConnecting) return;
        m_bDone = true;
        Log.Info("RelayDropDrill - dropping the connection for " + Seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
        net.DropConnectionFor(Seconds);
        GameObject.Destroy(gameObject);
    }
}
