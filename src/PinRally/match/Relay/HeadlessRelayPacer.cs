using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Keeps a headless relay match near the wall clock. A headless run steps its clock as fast as it can, but the
/// rival's screen, the relay's time-outs and the network itself run on real time: without this, waiting a few
/// real milliseconds for the rival would count as many seconds of the match.
/// </summary>
public class HeadlessRelayPacer : Component
{
    /// <summary>Match seconds run per real second at most.</summary>
    public const float MAX_SPEED = 4f;

    /// <summary>Puts a pacer on its own object that outlives scene loads.</summary>
    public static void Begin()
    {
        var pacer = new GameObject("HeadlessRelayPacer");
        GameObject.DontDestroyOnLoad(pacer);
        pacer.AddComponent<HeadlessRelayPacer>();
    }

    private readonly System.Diagnostics.Stopwatch m_cClock = System.Diagnostics.Stopwatch.StartNew();
    private double m_dGameSeconds;

    public override void Update()
    {
        m_dGameSeconds += Time.unscaledDeltaTime;
        double ahead = m_dGameSeconds / MAX_SPEED - m_cClock.Elapsed.TotalSeconds;
        // Only a headless run gets here, where nothing is drawn and no player waits on the frame.
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.1)));
    }
}
