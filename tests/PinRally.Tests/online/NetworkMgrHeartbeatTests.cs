using PinRally.Engine.Core;
using PinRally.Tests.playerdata;

namespace PinRally.Tests.online;

/// <summary>The relay heartbeat counts wall-clock seconds, whatever the frame clock does.</summary>
public class NetworkMgrHeartbeatTests
{
    private static void WithClock(Action<Action<double>> body)
    {
        double now = 1000;
        var saved = NetworkMgr.RealClock;
        NetworkMgr.RealClock = () => now;
        try { body(t => now += t); }
        finally { NetworkMgr.RealClock = saved; }
    }

    /// <summary>A connected match with the heartbeat started, on a clock the body moves by hand.</summary>
    private static void WithHeartbeat(Action<NetworkMgr, Action<double>> body)
    {
        using var w = new PlayerDataWorld();
        WithClock(advance =>
        {
            var mgr = NetworkMgr.Instance;
            mgr.ChangeNetworkState(E_NETWORK_STATE.CONNECT);
            mgr.StartHeartbeat();
            body(mgr, advance);
        });
    }

    /// <summary>Silence of the given real seconds, checked in equal steps of at most half a second.</summary>
    private static void Silence(NetworkMgr mgr, Action<double> advance, double seconds)
    {
        int steps = (int)Math.Ceiling(seconds / 0.5);
        for (int i = 0; i < steps; i++)
        {
            advance(seconds / steps);
            mgr.CheckAlive();
        }
    }

    [Theory]
    [InlineData(2.9, false, true)]
    [InlineData(3.0, true, true)]
    [InlineData(10.0, true, true)]
    [InlineData(10.2, true, false)]
    public void The_rival_counts_as_away_after_three_silent_seconds_and_gone_after_more_than_ten(double silent, bool away, bool stillChecking)
    {
        WithHeartbeat((mgr, advance) =>
        {
            using var log = new LogCapture();
            Silence(mgr, advance, silent);
            Assert.Equal(stillChecking, mgr.isCheckAlive);
            if (stillChecking) Assert.Equal(away, mgr.IsRivalAway);
            Assert.Equal(!stillChecking, log.Contains("the rival has been silent for 10 s"));
            Assert.Equal(!stillChecking, log.Contains("the rival has left the match"));
        });
    }

    [Fact]
    public void A_heartbeat_in_every_window_keeps_the_rival_present()
    {
        WithHeartbeat((mgr, advance) =>
        {
            for (int i = 0; i < 20; i++)
            {
                Silence(mgr, advance, 2.5);
                Assert.False(mgr.IsRivalAway);
                mgr.isAliveSignal = true;
                mgr.CheckAlive();
                Assert.Equal(0f, mgr.lostTime);
            }
            Assert.True(mgr.isCheckAlive);
            // The frame clock plays no part: only the wall clock moved above.
            Silence(mgr, advance, 3.5);
            Assert.True(mgr.IsRivalAway);
            mgr.StopHeartbeat();
            Assert.False(mgr.isCheckAlive);
            Silence(mgr, advance, 20);
            Assert.False(mgr.IsRivalAway);
        });
    }

    [Fact]
    public void A_long_frame_that_brings_the_rivals_signal_with_it_does_not_give_the_match_away()
    {
        WithHeartbeat((mgr, advance) =>
        {
            using var log = new LogCapture();
            Silence(mgr, advance, 2);
            // This side stalled for 12 s (a busy machine); the rival's heartbeat waited in the frame's messages.
            advance(12);
            mgr.isAliveSignal = true;
            mgr.CheckAlive();
            Assert.True(mgr.isCheckAlive);
            Assert.Equal(0f, mgr.lostTime);
            Assert.False(mgr.IsRivalAway);
            Assert.False(log.Contains("the rival has been silent"));
            // A stall with no word from the rival is still silence.
            advance(12);
            mgr.CheckAlive();
            Assert.False(mgr.isCheckAlive);
            Assert.True(log.Contains("the rival has been silent for 10 s"));
        });
    }

    [Theory]
    [InlineData(2.5, null)]
    [InlineData(3.0, "7")]
    [InlineData(6.5, "4")]
    public void A_silent_rival_puts_the_seconds_left_to_wait_under_the_spinner(double silent, string? left)
    {
        WithHeartbeat((mgr, advance) =>
        {
            Silence(mgr, advance, silent);
            Assert.Equal(left == null ? null : UIShared.Text(NetworkMgr.WAITING_RIVAL_TEXT).Replace("[n1]", left), mgr.WaitingWords());
        });
    }
}
