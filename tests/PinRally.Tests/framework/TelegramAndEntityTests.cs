/*
 * Checks three cooperating parts: EventMgr, which sends telegrams at once or after a delay;
 * EntityMgr, the registry that finds receivers by id; and StateMachine, which passes updates and
 * messages to its states. Two recording helpers stand at the receiving ends, an entity that notes
 * each telegram with its frame and a state that logs its calls to a list. Delayed telegrams need
 * stepped frames, while the state machine is tested without a world.
 */
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class TelegramAndEntityTests
{
    private sealed class Receiver : BaseEntity
    {
        public readonly List<(uint Msg, float Due, int Frame)> Got = new();
        /// <summary>
        /// Decides only the return value; the telegram is recorded either way, so a refused one can
        /// still be seen.
        /// </summary>
        public bool Handles = true;
        public Receiver(int id) : base(ENTITY_TYPE.GAMEOBJECT, id) { }
        public override bool HandleMessage(ref Telegram telegram)
        {
            Got.Add((telegram.Msg, telegram.DispatchTime, Time.frameCount));
            return Handles;
        }
    }

    /// <summary>
    /// The log list is itself the machine's owner, so the machine hands it to each callback and
    /// states need no reference to it.
    /// </summary>
    private sealed class Recording : State<List<string>>
    {
        private readonly string _n;
        public bool Handles;
        public Recording(string n) { _n = n; }
        public override void Enter(List<string> log, object? obj) => log.Add($"{_n}.Enter({obj})");
        public override void Execute(List<string> log) => log.Add($"{_n}.Execute");
        public override void Exit(List<string> log) => log.Add($"{_n}.Exit");
        /// <summary>
        /// Logs before answering, so the order in which states are asked shows even when they
        /// refuse.
        /// </summary>
        public override bool OnMessage(List<string> log, Telegram tel) { log.Add($"{_n}.Msg{tel.Msg}"); return Handles; }
    }

    [Fact]
    public void Telegrams_are_delivered_at_once_or_strictly_after_their_due_time_in_time_order()
    {
        using var w = new GameTestWorld();
        using var logs = new LogCapture();
        var ev = EventMgr.Instance;
        EntityMgr.Instance.Initialize(null);
        var r = new Receiver(7);
        // Telegrams are addressed by id, so the receiver has to be registered before something can
        // reach it.
        EntityMgr.Instance.RegisterEntity(r);

        ev.SendMsg(1, 7, 100, null);
        ev.SendDelayedMsg(0f, 1, 7, 101, null);
        Assert.Equal(new uint[] { 100, 101 }, r.Got.Select(g => g.Msg));
        r.Got.Clear();

        w.Host!.StepFrames(30); // time 1.0
        // The telegram due at 3.0 is sent before the one due at 2.0, so arrival as 200, 300 proves
        // sorting by time and not by sending order.
        ev.SendDelayedMsg(2.0f, 1, 7, 300, null);
        ev.SendDelayedMsg(1.0f, 1, 7, 200, null);
        w.Host.StepUntil(() => r.Got.Count == 2, 200);
        Assert.Equal(new uint[] { 200, 300 }, r.Got.Select(g => g.Msg));
        // Due at 2.0: the frame that starts at 2.0 (frame 60) does not deliver it.
        Assert.Equal(61, r.Got[0].Frame);

        // An immediate telegram to an unknown id is logged and dropped, and nothing is left in the
        // delayed queue.
        ev.SendMsg(1, 8, 5, null);
        Assert.Contains((LogLevel.Log, "EventMgr - SendMessage() receiver ID : 8Don't find!!"), logs.Lines);
        Assert.Equal(0, ev.DelayedCount);

        // The entity still receives the telegram, but its false answer makes the sender log it as
        // not handled.
        r.Handles = false;
        ev.SendMsg(1, 7, 9, null);
        Assert.Contains((LogLevel.Log, "Msg (9) not handled"), logs.Lines);

        // A receiver removed before its telegram is due: dropped without a line.
        ev.SendDelayedMsg(0.5f, 1, 7, 400, null);
        EntityMgr.Instance.RemoveEntity(r);
        // Counted after the removal, so that comparing again once the telegram has fallen due
        // shows nothing was logged.
        int lines = logs.Lines.Count;
        w.Host.StepFrames(30);
        Assert.Equal(0, ev.DelayedCount);
        Assert.DoesNotContain(r.Got, g => g.Msg == 400);
        Assert.Equal(lines, logs.Lines.Count);
    }

    [Theory]
    [InlineData(1.000f, 1.020f, true)]
    [InlineData(1.000f, 1.040f, false)]
    public void Telegrams_within_the_smallest_delay_are_equal(float a, float b, bool equal)
    {
        // Only the dispatch times differ. A gap of 0.02 s counts as equal and 0.04 s does not, so
        // the limit lies between them.
        Assert.Equal(equal, new Telegram(a, 1, 2, 3, null).Equals(new Telegram(b, 1, 2, 3, null)));
        Assert.False(new Telegram(a, 1, 2, 3, null).Equals("not a telegram"));
    }

    [Fact]
    public void The_registry_refuses_undefined_and_duplicate_entities()
    {
        using var w = new GameTestWorld();
        var mgr = EntityMgr.Instance;
        Assert.Null(mgr.GetEntityFromID(5));
        mgr.RegisterEntity(new Receiver(5));
        Assert.Equal("Entity instance already created", Assert.Throws<InvalidOperationException>(() => mgr.RegisterEntity(new Receiver(5))).Message);
        Assert.Equal("Entity Type is UNDEFINED", Assert.Throws<InvalidOperationException>(() => mgr.RegisterEntity(new BaseEntity(ENTITY_TYPE.UNDEFINED, 6))).Message);
        // The refused entity must not have been stored before the exception was thrown.
        Assert.Null(mgr.GetEntityFromID(6));
        // Removal goes by the object and not just its id, so a stale or unrelated entity cannot
        // evict the registered one.
        mgr.RemoveEntity(new Receiver(5)); // a different entity with the same id stays registered
        Assert.NotNull(mgr.GetEntityFromID(5));
        Assert.Throws<ArgumentNullException>(() => mgr.RegisterEntity(null!));
    }

    [Fact]
    public void State_machine_changes_execute_and_offers_messages_in_order()
    {
        var log = new List<string>();
        var sm = new StateMachine<List<string>>(log);
        var a = new Recording("A"); var b = new Recording("B"); var g = new Recording("G");
        // There is no earlier state to exit, so only Enter runs; the null argument prints as
        // nothing.
        sm.ChangeState(a, null);
        Assert.Equal(new[] { "A.Enter()" }, log);
        sm.ChangeState(b, 3);
        // The old state exits before the new one enters, and the second argument reaches Enter.
        Assert.Equal(new[] { "A.Enter()", "A.Exit", "B.Enter(3)" }, log);
        Assert.Same(a, sm.GetPrevState());
        sm.SetGlobalState(g);
        log.Clear();
        sm.Update();
        // On update the global state runs before the current one, the reverse of the order used
        // for messages.
        Assert.Equal(new[] { "G.Execute", "B.Execute" }, log);
        log.Clear();
        Assert.False(sm.HandleMessage(new Telegram(0, 0, 0, 1, null)));
        // The current state is asked first, and the global state only because the current one
        // refused. Once B handles the message, G is not asked.
        Assert.Equal(new[] { "B.Msg1", "G.Msg1" }, log);
        b.Handles = true;
        log.Clear();
        Assert.True(sm.HandleMessage(new Telegram(0, 0, 0, 2, null)));
        Assert.Equal(new[] { "B.Msg2" }, log);
    }
}
