/*
 * Checks how a character is built from the data tables, how its actions select states and clips,
 * and how it is registered and removed. Tests that need a live character open a GameTestWorld and
 * then call Setup, which renews the shared managers and loads the tables that CreateCharacter
 * reads. A character has two action slots, a plain one behind CurrentState and a global one behind
 * GlobalState, and most checks follow the global one. The remaining tests call the lookups and
 * info records directly, without a world.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

/// <summary>The animated character template driven through its states with the shipped unit, state and animation rows.</summary>
public class UnitTests
{
    private const int Bowler = 150000001;

    /// <summary>
    /// The managers are singletons, so they are reset before use to keep characters of an earlier
    /// test out of this one. Tests rely on this when they expect the first ID to be 100001. The
    /// tables must load, with 0 meaning success, before a character is created from them.
    /// </summary>
    private static CharacterMgr Setup()
    {
        PrefabLibrary.RegisterAll();
        ResourceMgr.ResetInstance();
        CharacterMgr.ResetInstance();
        NetworkMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        KDataTableMgr.Instance.Initialize();
        Assert.Equal(0, KDataTableMgr.Instance.LoadAll());
        var mgr = CharacterMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    /// <summary>
    /// Records the key events an animation raises. A list keeps order and repeats, so an event
    /// raised twice would show as two entries.
    /// </summary>
    private sealed class KeyListener : Character
    {
        public readonly List<string> Keys = new();
        public override void AnimEventKeyFunc(string param) => Keys.Add(param);
    }

    [Fact]
    public void A_character_is_made_from_its_rows_and_stands_idle()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var c = mgr.CreateCharacter(Bowler);
        Assert.Equal(100001, c.ID);
        Assert.Same(c, mgr.FindCharacter(c.ID));
        Assert.True(c.IsValid());
        Assert.Equal("Player", Engine.Physics.LayerMask.LayerToName(c.GameObject!.layer));
        // The slots are independent: a new unit idles in the global slot while the plain slot
        // holds ACTION_NONE, which is matched by a NullState object and not by null.
        Assert.Equal((ActionID.ACTION_NONE, ActionID.ACTION_IDLE), (c.GetActionID(), c.GetGlobalActionID()));
        Assert.IsType<Idle>(c.GetPlayerProc()!.GlobalState);
        Assert.IsType<NullState>(c.GetPlayerProc()!.CurrentState);
        // The state row's five columns, in the row's order.
        Assert.Equal(new[] { ActionID.ACTION_IDLE, ActionID.ACTION_DIE, ActionID.ACTION_HIT, ActionID.ACTION_ATTACK, ActionID.ACTION_APPEAR },
            c.ActionMap.Select(p => p.Key));
        Assert.Equal(5, c.GetAnimationComponent()!.GetClipCount());
        Assert.Equal(WrapMode.Loop, c.GetAnimationComponent()!["Bowler_Idle"]!.wrapMode);
        Assert.Equal((10, 10, 1000, true), (c.m_Info!.atk, c.m_Info.def, c.m_Info.hp, c.m_Info.alive));
        Assert.True(mgr.InfoMgr.dic_CharacterInfoPool.ContainsKey(c.ID));

        // Stepped by the manager every frame: the idle clip plays.
        world.Host!.StepFrames(3);
        Assert.Equal("Bowler_Idle", c.GetGlobalAnimID());
        Assert.True(c.GetAnimationComponent()!.IsPlaying("Bowler_Idle"));
        mgr.RemoveCharacter(c.ID);
        Assert.Null(mgr.FindCharacter(c.ID));
    }

    /// <summary>
    /// A hit is passing and falls back to idle; a death ends in ACTION_NONE.
    /// </summary>
    [Theory]
    [InlineData(Msg_Type.UNIT_HIT, ActionID.ACTION_HIT, typeof(Hit), "Bowler_Hit", ActionID.ACTION_IDLE)]
    [InlineData(Msg_Type.UNIT_DIE, ActionID.ACTION_DIE, typeof(Die), "Bowler_Die", ActionID.ACTION_NONE)]
    public void A_telegram_plays_its_action_once_and_the_unit_moves_on(Msg_Type msg, ActionID during, Type state, string clip, ActionID after)
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var c = mgr.CreateCharacter(Bowler);
        // Gives the idle clip time to become the current one, since it is expected as the previous
        // clip once the telegram has been handled.
        world.Host!.StepFrames(2);
        var tel = new Telegram(0f, 0, c.ID, (uint)msg, null);
        // Handed straight to the unit, so the action, state and clip have all changed by the time
        // the call returns, before another frame runs.
        Assert.True(c.HandleMessage(ref tel));
        Assert.Equal(during, c.GetGlobalActionID());
        Assert.IsType(state, c.GetPlayerProc()!.GlobalState);
        Assert.Equal(clip, c.GetGlobalAnimID());
        Assert.Equal("Bowler_Idle", c.GetPrevGlobalAnimID());
        Assert.True(world.Host.StepUntil(() => c.GetGlobalActionID() == after, 90), $"still {c.GetGlobalActionID()}");
        // One line covers both rows: after a death IsDead and IsNone must both be true, and after
        // a hit they must not both be true.
        Assert.Equal(after == ActionID.ACTION_NONE, c.IsDead() && c.IsNone());
    }

    [Fact]
    public void An_action_clip_raises_its_table_key_event_on_the_unit()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var c = new KeyListener();
        // Built without the manager, so the test does the manager's part itself: it gives the type
        // and ID, initializes the unit, updates it every frame and terminates it at the end.
        c.SetEntityType(ENTITY_TYPE.GAMEOBJECT, 1);
        Assert.True(c.Initialize(null, Bowler));
        c.SetGlobalActionID(ActionID.ACTION_ATTACK);
        Assert.IsType<Attack>(c.GetPlayerProc()!.GlobalState);
        // Stops as soon as the attack is over. The cap of 45 turns an attack that never ends into
        // a failed check below, not an endless loop.
        for (int i = 0; i < 45 && c.GetGlobalActionID() == ActionID.ACTION_ATTACK; i++)
        {
            c.OnUpdate();
            world.Host!.StepFrames(1);
        }
        Assert.Equal(new[] { "release" }, c.Keys);
        Assert.Equal(ActionID.ACTION_IDLE, c.GetGlobalActionID());
        // A second character's copy of the clip carries its own event once, not twice.
        var other = mgr.CreateCharacter(Bowler);
        Assert.Single(other.GetAnimationComponent()!["Bowler_Throw"]!.clip.Events);
        c.Terminate();
    }

    [Fact]
    public void Setting_the_action_it_has_logs_nothing_and_does_not_enter_again()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        var c = mgr.CreateCharacter(Bowler);
        using var log = new LogCapture();
        // This first call is a real change, because the plain slot still holds ACTION_NONE
        // although the global one is already idle. Only the repeat must leave the line count as it
        // was.
        c.SetActionID(ActionID.ACTION_IDLE);
        Assert.Contains(log.Lines, l => l.Line == "Action id = ACTION_IDLE");
        var before = log.Lines.Count;
        c.SetActionID(ActionID.ACTION_IDLE);
        Assert.Equal(before, log.Lines.Count);
        Assert.IsType<Idle>(c.GetPlayerProc()!.CurrentState);
    }

    /// <summary>
    /// The match is not by exact value: 300, which is 256 + 44, finds Idle just as 256 does. Ids
    /// without a state, such as 1 and 513, give a NullState object.
    /// </summary>
    [Theory]
    [InlineData(300, typeof(Idle))]
    [InlineData(256, typeof(Idle))]
    [InlineData(513, typeof(NullState))]
    [InlineData(1280, typeof(Appear))]
    [InlineData(1, typeof(NullState))]
    [InlineData(1024, typeof(Attack))]
    public void States_are_found_by_action(int id, Type state) =>
        Assert.IsType(state, new PlayerProc_Base().findMatchState((ActionID)id));

    /// <summary>
    /// Column numbers are a numbering apart from action ids: column 1 gives ACTION_IDLE, while
    /// action id 1 above finds only NullState.
    /// </summary>
    [Theory]
    [InlineData(1, ActionID.ACTION_IDLE)]
    [InlineData(202, ActionID.ACTION_NONE)]
    [InlineData(401, ActionID.ACTION_ATTACK)]
    [InlineData(7, ActionID.ACTION_NONE)]
    public void Column_numbers_give_their_actions(int column, ActionID action) => Assert.Equal(action, PlayerDefine.GetActionEnumValue(column));

    [Fact]
    public void Infos_register_once_and_a_dead_record_is_not_alive()
    {
        var infos = new CharacterInfoMgr();
        Assert.True(infos.RegisterInfo(5, 150000001));
        // A second registration under the same ID is refused with false and does not throw.
        Assert.False(infos.RegisterInfo(5, 150000001));
        var info = new CharacterInfo();
        info.Initialize(1, "x", 1, 1, 0, 1f, 1f);
        Assert.False(info.alive);
    }

    [Fact]
    public void A_missing_row_fails_with_its_line_and_makes_nothing()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        using var log = new LogCapture();
        // A failed creation still returns an object, so callers have to ask IsValid and cannot
        // test for null.
        var c = mgr.CreateCharacter(150009999);
        Assert.False(c.IsValid());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line == "Player - Initialize - playerTable load fail!!");
        Assert.Equal(100001, c.ID);
        // The failed attempt used up 100001, so the next character gets 100002; IDs are not handed
        // back.
        Assert.Equal(100002, mgr.CreateCharacter(Bowler).ID);
    }
}
