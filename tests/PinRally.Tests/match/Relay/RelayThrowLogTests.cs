namespace PinRally.Tests.match;

/// <summary>
/// Two throw logs joined by a link that can be cut: whatever either side sent while the other could not hear
/// it arrives once, in order, after the rejoin, and nothing that already arrived is taken twice.
/// </summary>
public class RelayThrowLogTests
{
    private const int ActorA = 1, ActorB = 2;

    private sealed class Side
    {
        public RelayThrowLog Log = null!;
        public readonly List<string> Taken = new();
        public int Actor;
    }

    private sealed class Link
    {
        public bool Up = true;
        // What is on the way to each side, in send order.
        public readonly Queue<(int To, int Sender, byte Code, string? Payload)> Wire = new();
        public readonly Side A = new() { Actor = ActorA }, B = new() { Actor = ActorB };

        public Link()
        {
            A.Log = new RelayThrowLog(ActorB, () => Up, (c, p) => { if (Up) Wire.Enqueue((ActorB, ActorA, c, p)); });
            B.Log = new RelayThrowLog(ActorA, () => Up, (c, p) => { if (Up) Wire.Enqueue((ActorA, ActorB, c, p)); });
        }

        /// <summary>Hands over everything on the way, as the relay's dispatch would.</summary>
        public void Deliver()
        {
            while (Wire.Count > 0)
            {
                var (to, sender, code, payload) = Wire.Dequeue();
                var side = to == ActorA ? A : B;
                if (!Up) continue;
                if (RelayThrowLog.IsThrowEvent(code)) { if (side.Log.Accept(sender, code)) side.Taken.Add(payload!); }
                else if (code == RelayThrowLog.Packet_ThrowSync)
                    side.Log.OnSync(sender, System.Text.Json.JsonSerializer.Deserialize<Packet_ThrowSync>(payload!, Json)!);
                else if (code == RelayThrowLog.Packet_ThrowResend)
                    side.Log.OnResend(sender, System.Text.Json.JsonSerializer.Deserialize<Packet_IntSignal>(payload!, Json)!.iSignal);
            }
        }

        private static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };
    }

    private static readonly byte[] Codes = [NetworkMgr.Packet_FireBall, NetworkMgr.Packet_ScoreInfo, NetworkMgr.Packet_Timer];

    [Fact]
    public void What_was_sent_while_the_link_was_down_arrives_once_after_the_rejoin()
    {
        var link = new Link();
        link.A.Log.Send(Codes[0], "a1");
        link.A.Log.Send(Codes[1], "a2");
        link.Deliver();
        // Sent but lost on the way when the link goes.
        link.B.Log.Send(Codes[0], "b1");
        link.Up = false;
        link.Deliver();
        link.A.Log.Send(Codes[1], "a3");
        link.B.Log.Send(Codes[1], "b2");
        link.B.Log.Send(Codes[2], "b3");
        link.Up = true;
        // B is back: it asks first; A answers and asks the same back.
        link.B.Log.BeginResync(askBack: true);
        // A throw A makes before the request reaches it is live on the wire and must not be taken twice.
        link.A.Log.Send(Codes[0], "a4");
        link.Deliver();
        link.A.Log.Send(Codes[1], "a5");
        link.B.Log.Send(Codes[0], "b4");
        link.Deliver();
        Assert.Equal(["a1", "a2", "a3", "a4", "a5"], link.B.Taken);
        Assert.Equal(["b1", "b2", "b3", "b4"], link.A.Taken);
        Assert.False(link.A.Log.Awaiting);
        Assert.False(link.B.Log.Awaiting);
        Assert.Equal(2, link.B.Log.FiresSent);
        Assert.Equal(2, link.A.Log.FiresReceived);
    }

    [Fact]
    public void Nothing_from_anyone_but_the_rival_counts_and_a_stray_marker_changes_nothing()
    {
        var link = new Link();
        link.A.Log.Send(Codes[0], "a1");
        link.Deliver();
        // Another actor's throw event is the match's to refuse; it does not move the rival's count.
        Assert.True(link.B.Log.Accept(99, Codes[0]));
        Assert.Equal(1, link.B.Log.Received);
        // A marker nobody asked for, or from someone else, is ignored.
        link.B.Log.OnResend(ActorA, 0);
        link.B.Log.BeginResync(askBack: false);
        link.B.Log.OnResend(99, 0);
        Assert.True(link.B.Log.Awaiting);
        // A resent run that starts before what already came is passed over up to there.
        link.B.Log.OnResend(ActorA, 0);
        Assert.False(link.B.Log.Accept(ActorA, Codes[0]));
        Assert.True(link.B.Log.Accept(ActorA, Codes[1]));
        Assert.Equal(2, link.B.Log.Received);
    }

    [Theory]
    [InlineData("3:4", 3, false, 4f)]
    [InlineData("r6:2.5", 6, true, 2.5f)]
    public void The_drop_drill_reads_its_setting(string text, int fires, bool rival, float seconds) =>
        Assert.Equal((fires, rival, seconds), RelayDropDrill.Parse(text));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("0:4")]
    [InlineData("x:4")]
    [InlineData("3:-1")]
    [InlineData("3:NaN")]
    [InlineData("3:31")]
    [InlineData("3:4:5")]
    public void The_drop_drill_ignores_a_setting_it_cannot_read(string? text) => Assert.Null(RelayDropDrill.Parse(text));
}
