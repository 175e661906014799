/*
 * Drives the real SceneMgr with scenes that do nothing but write lines to a log, so its behaviour
 * can be read back as ordered text. Make builds a test world, installs a factory that turns class
 * names into recording scenes, and initializes the manager under a fresh root object. The tests
 * then ask for switches or send events and step the headless host, because queued switches and
 * delayed events only move forward with frames. Comparing the log with the expected lines checks
 * both what was called and in which order.
 */
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class SceneMgrTests
{
    /// <summary>A scene that records what the manager does to it.</summary>
    private sealed class RecordingScene : Scene
    {
        /// <summary>
        /// The id prefixes each log line, which tells the scenes apart once they write to a shared
        /// list.
        /// </summary>
        private readonly SceneID _id;
        /// <summary>
        /// Make passes the same list to all its scenes, so the order of calls across two scenes,
        /// such as one leaving before the next loads, is kept.
        /// </summary>
        public readonly List<string> Log;
        /// <summary>
        /// Read when OnLoad runs, not at construction, so a test can set it to false after the
        /// manager is initialized and before the switch.
        /// </summary>
        public bool LoadResult = true;
        public RecordingScene(SceneID id, List<string> log) { _id = id; Log = log; }
        public override SceneID GetSceneID() => _id;
        public override bool OnLoad() { Log.Add($"{_id}.Load"); return LoadResult; }
        public override bool OnEnter() { Log.Add($"{_id}.Enter"); return true; }
        public override void OnLeave() => Log.Add($"{_id}.Leave");
        public override void OnUnLoad() => Log.Add($"{_id}.Unload");
        public override void OnUpdate() => Log.Add($"{_id}.Update");
        public override bool OnEvent(uint uID, object? p1, object? p2)
        {
            Log.Add($"{_id}.Event{uID}:{p1}:{p2}@{Time.frameCount}");
            return false;
        }
    }

    /// <summary>
    /// Keys are the full class names the manager passes to its factory. A name missing here makes
    /// the factory in Make return null.
    /// </summary>
    private static readonly Dictionary<string, SceneID> s_classes = new()
    {
        ["KFramework.Scene.CIScene"] = SceneID.CI, ["KFramework.Scene.LoadingScene"] = SceneID.LOADING,
        ["KFramework.Scene.IntroScene"] = SceneID.INTRO, ["KFramework.Scene.LobbyScene"] = SceneID.LOBBY,
        ["KFramework.Scene.GameScene"] = SceneID.INGAME, ["KFramework.Scene.GameLoadingScene"] = SceneID.GAME_LOADING,
        ["KFramework.Scene.TutorialScene"] = SceneID.TUTORIAL,
    };

    /// <summary>
    /// The caller must dispose the returned World; the tests do so through a using variable. Scenes
    /// gives access to each recording scene by id.
    /// </summary>
    private static (GameTestWorld World, SceneMgr Mgr, List<string> Log, Dictionary<SceneID, RecordingScene> Scenes) Make()
    {
        var w = new GameTestWorld();
        var log = new List<string>();
        var scenes = new Dictionary<SceneID, RecordingScene>();
        // The override has to be in place before Initialize, which creates the scenes through it.
        // That is why Scenes is already filled when Make returns.
        SceneMgr.SceneFactoryOverride = name =>
        {
            if (!s_classes.TryGetValue(name, out var id)) return null;
            return scenes[id] = new RecordingScene(id, log);
        };
        var root = new GameObject("root");
        var mgr = SceneMgr.Instance;
        Assert.True(mgr.Initialize(root.transform));
        return (w, mgr, log, scenes);
    }

    [Fact]
    public void The_first_switch_is_immediate_later_ones_wait_for_the_next_step()
    {
        var (w, mgr, log, _) = Make();
        using var _w = w;
        Assert.Equal(7, mgr.SceneList.Count);
        Assert.Equal("KFramework.Scene.GameScene", mgr.FindScene(SceneID.INGAME)!.name);
        Assert.Equal(SceneID.NONE, mgr.CurrentSceneID);
        // With no scene current, even a switch asked for with false as the second argument happens
        // inside the call: load, then enter, without a frame step.
        Assert.True(mgr.SetScene(SceneID.CI, false));
        Assert.Equal(SceneID.CI, mgr.CurrentSceneID);
        Assert.Equal(new[] { "CI.Load", "CI.Enter" }, log);
        log.Clear();

        // Now a scene is current, so the same call only queues the switch. It returns true
        // although CurrentSceneID still reads CI.
        Assert.True(mgr.SetScene(SceneID.INTRO, false));
        Assert.Equal(SceneID.CI, mgr.CurrentSceneID);
        w.Host!.StepFrames(1);
        // One step does the whole exchange: the old scene leaves and unloads before the new one
        // loads and enters, and the new scene gets its update in that same frame.
        Assert.Equal(new[] { "CI.Leave", "CI.Unload", "INTRO.Load", "INTRO.Enter", "INTRO.Update" }, log);
        Assert.Equal(SceneID.CI, mgr.PrevScene!.GetSceneID());
        log.Clear();

        // Passing true switches at once, without a frame step. RestoreScene then goes back to the
        // previous scene, INTRO, also within the call.
        Assert.True(mgr.SetScene(SceneID.LOBBY, true));
        Assert.Equal(SceneID.LOBBY, mgr.CurrentSceneID);
        Assert.True(mgr.RestoreScene());
        Assert.Equal(SceneID.INTRO, mgr.CurrentSceneID);
    }

    [Fact]
    public void Switching_to_the_current_or_an_unknown_scene_changes_nothing()
    {
        var (w, mgr, log, _) = Make();
        using var _w = w;
        using var logs = new LogCapture();
        mgr.SetScene(SceneID.LOBBY, false);
        log.Clear();
        // Asking for the scene that is already current counts as success, but must not reload it:
        // after a step the log holds a single update line.
        Assert.True(mgr.SetScene(SceneID.LOBBY, false));
        Assert.True(mgr.SetScene(SceneID.LOBBY, true));
        w.Host!.StepFrames(1);
        Assert.Equal(new[] { "LOBBY.Update" }, log);
        // The expected line has no space between the class name and "already". Replace joins "al
        // ready", giving "LobbyScenealready set".
        Assert.Contains((LogLevel.Log, "SceneMgr - SetScene() Scene : KFramework.Scene.LobbySceneal ready set".Replace("al ready", "already")), logs.Lines);
        // No scene was created for id 8, so this returns false, logs an error and keeps the
        // current scene, unlike the repeated request above.
        Assert.False(mgr.SetScene((SceneID)8, false));
        Assert.Contains((LogLevel.Error, "SceneMgr - Couldn't found next Scene"), logs.Lines);
        Assert.Equal(SceneID.LOBBY, mgr.CurrentSceneID);
    }

    [Fact]
    public void A_scene_that_fails_to_load_leaves_the_null_scene_and_quits()
    {
        var (w, mgr, log, scenes) = Make();
        using var _w = w;
        mgr.SetScene(SceneID.LOBBY, false);
        // Changed after Make, since the scene exists by then; the immediate switch below meets the
        // failing load.
        scenes[SceneID.INGAME].LoadResult = false;
        mgr.SetScene(SceneID.INGAME, true);
        Assert.IsType<NullScene>(mgr.CurrentScene);
        // After a failed load the scene and the id disagree: CurrentScene is a NullScene while
        // CurrentSceneID still names LOBBY. The scene that failed is also unloaded, and the
        // application is asked to quit.
        Assert.Equal(SceneID.LOBBY, mgr.CurrentSceneID);
        Assert.Contains("INGAME.Unload", log);
        Assert.True(Engine.Host.Application.QuitRequested);
    }

    [Fact]
    public void An_unknown_scene_class_is_reported_and_left_out()
    {
        using var w = new GameTestWorld();
        using var logs = new LogCapture();
        // Only the tutorial class yields null. The others get throwaway logs, as this test looks
        // at the captured log output instead.
        SceneMgr.SceneFactoryOverride = name => name.EndsWith("TutorialScene") ? null : new RecordingScene(s_classes[name], new List<string>());
        // Initialize still succeeds with one class missing; the gap shows up as an error line and
        // as a refused switch to TUTORIAL.
        Assert.True(SceneMgr.Instance.Initialize(new GameObject("root").transform));
        Assert.Contains((LogLevel.Error, "KFramework.Scene.TutorialScene type is null"), logs.Lines);
        Assert.False(SceneMgr.Instance.SetScene(SceneID.TUTORIAL, false));
    }

    [Fact]
    public void Delayed_events_fall_due_strictly_after_their_time_and_go_to_the_scene_current_then()
    {
        var (w, mgr, log, _) = Make();
        using var _w = w;
        mgr.SetScene(SceneID.LOBBY, false);
        log.Clear();
        // Immediate when the delay is 0 or less; never queued.
        mgr.SendDelaySceneEvent(0f, SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
        mgr.SendDelaySceneEvent(-1f, SceneMsgID.LOBBY_UI_UPDATE_JEWEL, 5);
        // Both events carry frame 0, which proves they were delivered inside the calls, before a
        // frame was stepped.
        Assert.Equal(new[] { "LOBBY.Event12::@0", "LOBBY.Event14:5:@0" }, log);
        Assert.Equal(0, mgr.DelayedEventCount);
        log.Clear();

        w.Host!.StepFrames(30); // game time 1.0
        mgr.SendDelaySceneEvent(1f, SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY, "a");
        mgr.SendDelaySceneEvent(1f, SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY, "b");
        // Queued after both events were sent but carried out in the next step, long before they
        // fall due. Delivery therefore has to pick the scene current at that time, not the one
        // current when they were sent.
        mgr.SetScene(SceneID.GAME_LOADING, false);
        // Due at 2.0: the frame starting at exactly 2.0 (frame 60) does not deliver, the next one does.
        w.Host.StepUntil(() => log.Any(l => l.Contains("Event13")), 60);
        var delivered = log.Where(l => l.Contains("Event13")).ToList();
        Assert.Equal(2, delivered.Count);
        Assert.All(delivered, l => Assert.StartsWith("GAME_LOADING.", l));
        Assert.All(delivered, l => Assert.EndsWith("@61", l));
        // Two events with the same due time arrive in one frame and in the order they were sent.
        Assert.Equal(new[] { "GAME_LOADING.Event13:a:@61", "GAME_LOADING.Event13:b:@61" }, delivered);
    }

    [Fact]
    public void Stopped_time_holds_delayed_events()
    {
        var (w, mgr, log, _) = Make();
        using var _w = w;
        mgr.SetScene(SceneID.LOBBY, false);
        // Sent at time 0 with a 0.1 s delay. With the time scale at 0, thirty frames pass without
        // game time advancing; ten normal frames afterwards add about 0.33 s, enough to deliver it
        // once.
        mgr.SendDelaySceneEvent(0.1f, SceneMsgID.BACK);
        Time.timeScale = 0f;
        w.Host!.StepFrames(30);
        Assert.DoesNotContain(log, l => l.Contains("Event75"));
        Time.timeScale = 1f;
        w.Host.StepFrames(10);
        Assert.Single(log, l => l.Contains("Event75"));
    }

    [Fact]
    public void Loadlevel_goes_through_game_loading_and_hands_it_the_target_a_frame_later()
    {
        var (w, mgr, log, _) = Make();
        using var _w = w;
        mgr.SetScene(SceneID.LOBBY, false);
        log.Clear();
        mgr.Loadlevel(SceneID.INGAME, false, "Stage_01", false);
        w.Host!.StepFrames(1);
        // The switch happens in the manager's step; the routine resumes after it, so the event reaches the new scene.
        Assert.Equal(SceneID.GAME_LOADING, mgr.CurrentSceneID);
        int enter = log.IndexOf("GAME_LOADING.Enter");
        // The id and stage name arrive as the event's two arguments, in frame 1. The entry must
        // come later in the log than the Enter line, because a scene not yet entered could not
        // receive it.
        int evt = log.FindIndex(l => l.StartsWith("GAME_LOADING.Event31:INGAME:Stage_01@1"));
        Assert.True(enter >= 0 && evt > enter, string.Join(", ", log));
    }
}
