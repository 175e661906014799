using System.Numerics;
using PinRally.Server.Relay;
using PinRally.Tests.TestSupport;
using static PinRally.Tests.match.RelayRivalObjectsTests;

namespace PinRally.Tests.match;

/// <summary>
/// A throw the game makes in a league match goes over a real relay as it was fired, and the watching screen's copy
/// of the ball rolls the same way: the game throws against a scripted rival and the rival keeps what it received;
/// then a fresh game watches that rival send the very same throw, and the copy's line down the lane is the
/// thrower's line.
/// </summary>
public sealed class RelayThrowReplayTests
{
    /// <summary>Where the ball was, frame by frame from its fire.</summary>
    private sealed class Line
    {
        public readonly List<Vector3> At = new();

        public void Note(Vector3 at) => At.Add(at);

        /// <summary>Down the lane a frame, on average, from its first frame to its last.</summary>
        public float Speed => (At[^1].Z - At[0].Z) / (At.Count - 1);

        /// <summary>
        /// The largest difference across the lane frame by frame, with the other line shifted by the frame shift (of
        /// at most two frames, for the frame the fire is seen in) that brings it closest.
        /// </summary>
        public (int Shift, float Apart) AcrossAgainst(Line other)
        {
            (int Shift, float Apart) best = (0, float.MaxValue);
            for (int shift = -2; shift <= 2; shift++)
            {
                var pairs = Enumerable.Range(0, At.Count).Where(i => i + shift >= 0 && i + shift < other.At.Count).ToList();
                if (pairs.Count < 10) continue;
                float apart = pairs.Max(i => MathF.Abs(At[i].X - other.At[i + shift].X));
                if (apart < best.Apart) best = (shift, apart);
            }
            return best;
        }
    }

    /// <summary>Follows the match's ball from the fire until it is near the pins; gives its line.</summary>
    private static Line Follow(GameTestWorld w, Rival rival, float stopZ)
    {
        var mgr = InGameMgr.Instance;
        var line = new Line();
        Assert.True(Run(w, rival, () =>
        {
            if (mgr.ball is { IsAlive: true } b) line.Note(b.transform.position);
            return mgr.ball == null || !mgr.ball.IsAlive || mgr.ball.transform.position.Z >= stopZ;
        }, 30 * 20), "the ball did not reach the pins");
        return line;
    }

    private static float RackFront() =>
        InGameMgr.Instance.GetPinInfos().Values.Min(p => p.transform.position.Z) - 1f;

    [Fact]
    public async Task The_watchers_copy_of_a_throw_sent_over_the_relay_rolls_the_throwers_line()
    {
        string fired;
        IReadOnlyList<object?> ballSetting;
        Line thrown;
        float stopZ;

        // The game throws first ("~rival" sorts after it): the rival keeps the fire and the ball's setting as sent.
        using (var w = new GameTestWorld())
        using (var rival = new Rival())
        {
            var host = await StartServer(w);
            try
            {
                string? fire = null;
                IReadOnlyList<object?>? setting = null;
                rival.Client.EventReceived += e => { if (e.Code == NetworkMgr.Packet_FireBall) fire ??= e.Payload; };
                rival.Client.RpcReceived += c => { if (c.Method == NetworkObjectReceiver.SETTING_BALL) setting ??= c.Args; };
                Meet(w, rival, host, "~rival");
                var mgr = InGameMgr.Instance;
                Assert.True(Run(w, rival, () => mgr.IsRelayMatch && mgr.CurrentPhase == E_PHASE.INPUT && !mgr.IsWatchingRival && mgr.GetPinInfos().Count == 10),
                    "the game's own turn did not come");
                stopZ = RackFront();
                Assert.True(Run(w, rival, () => mgr.m_bFire && mgr.ball != null), "the game did not throw");
                thrown = Follow(w, rival, stopZ);
                Assert.True(Run(w, rival, () => fire != null && setting != null), "the throw did not reach the rival");
                fired = fire!;
                ballSetting = setting!;
            }
            finally { await CleanUp(host); }
        }

        // A new game watches the rival ("!rival" sorts first) fire that throw with that ball.
        using (var w = new GameTestWorld())
        using (var rival = new Rival())
        {
            var host = await StartServer(w);
            try
            {
                Meet(w, rival, host, "!rival");
                var mgr = InGameMgr.Instance;
                Assert.True(Run(w, rival, () => mgr.IsRelayMatch && mgr.CurrentPhase == E_PHASE.INPUT && mgr.IsWatchingRival), "the match never waited for the rival");
                var ballData = mgr.GetCurrentUserInfo()!.GetIngameBallData().First();
                string ballPath = "Prefabs/Object/" + KTableHelper.GetObjectTable(ballData.GetObjectID())!.m_szResourceName;
                int view = Make(w, rival, 1, ballPath, InGameMgr.BALL_START_POSITION);
                Assert.True(rival.Client.Rpc(view, RelayRpcTarget.OthersBuffered, NetworkObjectReceiver.SETTING_BALL, ballSetting));
                Assert.True(Run(w, rival, () => mgr.ball != null && mgr.ball.isReceive), "the rival's ball did not come");
                rival.Client.RaiseEvent(NetworkMgr.Packet_FireBall, fired, 0, 0);
                Assert.True(Run(w, rival, () => mgr.m_bFire && mgr.ball != null), "the rival's throw was not replayed");
                var watched = Follow(w, rival, stopZ);

                // The copy moves across the lane as the thrower's ball did, frame by frame, and as fast down it. (It
                // starts its roll a unit further back than the thrower's ball and gains on it a little: the speed is
                // compared as a share, the line across the lane exactly.)
                Assert.True(thrown.At.Count > 10 && watched.At.Count > 10, $"too short to compare: {thrown.At.Count} and {watched.At.Count} frames");
                var (shift, across) = thrown.AcrossAgainst(watched);
                Assert.True(across < 0.01f, $"the copy went {across:0.000} off the thrower's line across the lane (shifted {shift} frames): " + fired);
                Assert.InRange(watched.Speed / thrown.Speed, 0.9f, 1.1f);
            }
            finally { await CleanUp(host); }
        }
    }
}
