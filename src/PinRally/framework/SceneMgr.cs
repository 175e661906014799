/*
 * Creates one object per scene class at start-up and keeps one of them current, moving between
 * them through TransitionScene. SetScene either switches at once or leaves a request in
 * m_NextScene that Update carries out. Update runs in a fixed order: due events, then the pending
 * switch, then the current scene's step. Events go to whichever scene is current at delivery, so
 * an event delayed across a switch reaches the new scene. Awake has to run before Initialize, and
 * Initialize before the first SetScene.
 */
using System.Collections;
using PinRally.Collections;
using PriorityQueueF = PinRally.Collections.PriorityQueue<float, PinRally.SceneEvent>;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Owns one object per logical scene, performs switches, steps the current scene and delivers scene
/// events at once or after a delay. Its object also hosts the scenes' step routines, so they keep
/// running across switches.
/// </summary>
public class SceneMgr : KMonoPersistSingleton<SceneMgr>
{
    /// <summary>The scene classes by the class names the manager creates them from, in creation order.</summary>
    private static readonly (string ClassName, Func<Scene> Create)[] s_sceneClasses =
    {
        ("KFramework.Scene.CIScene", () => new CIScene()),
        ("KFramework.Scene.LoadingScene", () => new LoadingScene()),
        ("KFramework.Scene.IntroScene", () => new IntroScene()),
        ("KFramework.Scene.LobbyScene", () => new LobbyScene()),
        ("KFramework.Scene.GameScene", () => new GameScene()),
        ("KFramework.Scene.GameLoadingScene", () => new GameLoadingScene()),
        ("KFramework.Scene.TutorialScene", () => new TutorialScene()),
    };

    private Scene? m_CurrentScene;
    /// <summary>
    /// The switch waiting for the next Update; null when none is pending. A later unforced request
    /// replaces an earlier one.
    /// </summary>
    private Scene? m_NextScene;
    private Scene? m_PrevScene;
    private NullScene m_NullScene = new();
    private List<Scene> m_SceneList = new();
    private SceneID m_uCurrentSceneID = SceneID.NONE;
    private Transform? _sceneRootParent;
    private MsgComparer m_MsgComparer = new();
    /// <summary>
    /// Built in Awake, so nothing can be sent with a delay, cleared or counted before that.
    /// </summary>
    private PriorityQueueF m_PriorityQueue = null!;

    /// <summary>Scene classes that can't be found (tests exercise the "type is null" path through it).</summary>
    internal static Func<string, Scene?>? SceneFactoryOverride;

    public SceneID CurrentSceneID => m_uCurrentSceneID;
    public Scene? CurrentScene => m_CurrentScene;
    public Scene? NextScene => m_NextScene;
    public Scene? PrevScene => m_PrevScene;
    public Transform? SceneRootParent => _sceneRootParent;
    public IReadOnlyList<Scene> SceneList => m_SceneList;
    public int DelayedEventCount => m_PriorityQueue.Count;

    /// <summary>Creation hook: the empty scene list, the null scene and the delayed-event queue.</summary>
    public override void Awake()
    {
        m_SceneList = new List<Scene>();
        m_NullScene = new NullScene();
        m_MsgComparer = new MsgComparer();
        m_PriorityQueue = new PriorityQueueF(m_MsgComparer);
    }

    /// <summary>
    /// Builds and initialises the scenes, then makes the null scene current, so the first SetScene
    /// has something to leave.
    /// </summary>
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(1);
        _sceneRootParent = refParent;
        if (!InitializeScenes())
        {
            Log.Error("SceneMgr - Initialize - InitializeScenes() - fail!");
            return false;
        }
        m_CurrentScene = m_NullScene;
        m_NextScene = null;
        return true;
    }

    public void Terminate()
    {
        // Queued events go first, so none is left to hold its parameters or reach a scene after
        // shutdown.
        ClearDelayedSceneEvent();
        _sceneRootParent = null;
        TerminateScenes();
        Release();
    }

    private bool InitializeScenes()
    {
        m_NullScene = new NullScene();
        m_SceneList.Clear();
        foreach (var (className, create) in s_sceneClasses) CreateScene(className, create);
        // Initialisation starts only after the whole list exists, so a scene may look up another
        // one here; the first failure ends the loop.
        foreach (var scene in m_SceneList)
        {
            if (!scene.Initialize())
            {
                Log.Error("SceneMgr - InitializeScenes() - Scene : " + Scene.SceneIDString(scene.GetSceneID()));
                return false;
            }
        }
        return true;
    }

    private void CreateScene(string classname, Func<Scene> create)
    {
        Scene? scene = SceneFactoryOverride != null ? SceneFactoryOverride(classname) : create();
        if (scene == null)
        {
            // A class that can't be created is skipped without failing start-up; asking for its
            // scene later makes SetScene return false.
            Log.Error(classname + " type is null");
            return;
        }
        scene.name = classname;
        m_SceneList.Add(scene);
    }

    private void TerminateScenes()
    {
        // Switching to the null scene runs OnLeave and OnUnLoad on the current scene before
        // Terminate is called on it, and sets the current id back to NONE.
        TransitionScene(m_NullScene);
        m_CurrentScene = m_NextScene = m_PrevScene = null;
        foreach (var scene in m_SceneList) scene.Terminate();
        m_SceneList.Clear();
    }

    public Scene? FindScene(SceneID eNext)
    {
        if (m_SceneList.Count == 0)
        {
            Log.Info("SceneMgr - FindScene() - SceneList is empty!");
            return null;
        }
        foreach (var scene in m_SceneList)
            if (scene.GetSceneID() == eNext) return scene;
        return null;
    }

    /// <summary>
    /// With bForce the switch is finished on return; without it, the scene changes in the next
    /// Update, so code after the call still sees the old scene. False means that no scene has this
    /// id.
    /// </summary>
    public bool SetScene(SceneID eNext, bool bForce)
    {
        var next = FindScene(eNext);
        if (next == null)
        {
            Log.Error("SceneMgr - Couldn't found next Scene");
            return false;
        }
        // Nothing has been entered yet, so the first switch happens at once, whatever bForce says.
        if (m_uCurrentSceneID == SceneID.NONE)
        {
            m_NextScene = next;
            TransitionScene(next);
            return true;
        }
        if (eNext == m_uCurrentSceneID)
            Log.Info("SceneMgr - SetScene() Scene : " + next.name + "already set");
        if (bForce) return TransitionScene(next);
        m_NextScene = next;
        return true;
    }

    /// <summary>
    /// Switches back at once. The scene being left becomes the previous one, so repeated calls
    /// alternate between two scenes.
    /// </summary>
    public bool RestoreScene() => m_PrevScene != null && TransitionScene(m_PrevScene);

    private bool TransitionScene(Scene? refScene)
    {
        if (refScene == null)
        {
            Log.Error("SceneMgr - TransitionScene() - refScene is null");
            return false;
        }
        // Already current: nothing is reloaded. A pending request for this same scene is dropped,
        // but one for another scene stays and runs in the next Update.
        if (refScene == m_CurrentScene)
        {
            if (m_NextScene == refScene) m_NextScene = null;
            return true;
        }
        var old = m_CurrentScene;
        old?.OnLeave();
        // The old scene must be unloaded before the new one loads: the base OnUnLoad closes the
        // shared screen and empties the shared pools, which would otherwise wipe out what the new
        // scene had just loaded.
        old?.OnUnLoad();
        if (refScene.OnLoad())
        {
            m_PrevScene = old;
            m_CurrentScene = refScene;
            // Cleared before OnEnter, so a switch requested inside OnEnter survives until the next
            // Update, while one queued during OnLoad is discarded.
            m_NextScene = null;
            m_uCurrentSceneID = refScene.GetSceneID();
            refScene.OnEnter();
            return true;
        }
        // A failed load is fatal: the half-loaded scene is unloaded, the null scene takes over and
        // the application is told to quit. The result is still true, so it doesn't tell the caller
        // that the scene loaded.
        refScene.OnUnLoad();
        m_NextScene = null;
        m_PrevScene = old;
        m_CurrentScene = m_NullScene;
        Engine.Host.Application.Quit();
        return true;
    }

    public override void Update()
    {
        DispatchDelayedSceneEvent();
        if (m_NextScene != null) TransitionScene(m_NextScene);
        m_CurrentScene?.OnUpdate();
    }

    /// <summary>
    /// True only when a scene is current and its OnEvent returns true; many handlers return false
    /// after doing their work.
    /// </summary>
    public bool SendSceneEvent(SceneMsgID uID, object? param1 = null, object? param2 = null) =>
        m_CurrentScene != null && m_CurrentScene.OnEvent((uint)uID, param1, param2);

    /// <summary>
    /// The result is false on both paths and says nothing about delivery. A delay of zero or less
    /// sends the event immediately, inside this call.
    /// </summary>
    public bool SendDelaySceneEvent(float fDelay, SceneMsgID uID, object? param1 = null, object? param2 = null)
    {
        if (fDelay <= 0f)
        {
            SendSceneEvent(uID, param1, param2);
            return false;
        }
        float due = Time.time + fDelay;
        m_PriorityQueue.Enqueue(due, new SceneEvent(due, (uint)uID, param1, param2));
        return false;
    }

    public void ClearDelayedSceneEvent() => m_PriorityQueue.Clear();

    private void DispatchDelayedSceneEvent()
    {
        if (m_PriorityQueue.IsEmpty) return;
        float now = Time.time;
        while (!m_PriorityQueue.IsEmpty)
        {
            var head = m_PriorityQueue.Peek().Value;
            // The comparison is strict: an event sent at 10.0 with a delay of 0.5 stays queued in
            // a frame at exactly 10.5 and goes out in the next. Stopping at the first event not
            // yet due relies on the queue keeping the earliest at its head.
            if (!(head.DispatchTime > 0f && head.DispatchTime < now)) break;
            // Removed before delivery, so a handler may queue or clear events without disturbing
            // this loop.
            m_PriorityQueue.Dequeue();
            m_CurrentScene?.OnEvent(head.Msg, head.Param1, head.Param2);
        }
    }

    /// <summary>Switches and loads an engine scene by name at once.</summary>
    public void Loadlevel(SceneID eNext, string sceneName)
    {
        // Unforced: the engine scene is loaded within this call, while the logical scene normally
        // changes in the next Update.
        SetScene(eNext, false);
        SceneWorld.Current.LoadScene(sceneName);
    }

    /// <summary>The route through the game-loading scene: switch there, then hand it the target a frame later.</summary>
    public void Loadlevel(SceneID eNext, bool bForce, string sceneName, bool isNetwork)
    {
        SetScene(SceneID.GAME_LOADING, bForce);
        StartCoroutine(coLoadlevel(eNext, sceneName, isNetwork));
    }

    private IEnumerator coLoadlevel(SceneID eNext, string sceneName, bool isNetwork)
    {
        // The message goes to the current scene, so an unforced switch to the loading scene needs
        // this frame to take place first.
        yield return null;
        SendSceneEvent(isNetwork ? SceneMsgID.GAMELOADING_SETSCENE_NETWORK : SceneMsgID.GAMELOADING_SETSCENE, eNext, sceneName);
    }
}
