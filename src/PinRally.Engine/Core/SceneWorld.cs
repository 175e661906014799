namespace PinRally.Engine.Core;

/// <summary>
/// Every live scene object and component of a run. Steps components in their lifecycle order,
/// runs their step routines, cleans up destroyed objects at the end of the frame and unloads
/// non-persistent objects on a scene load.
/// </summary>
public sealed class SceneWorld
{
    private static SceneWorld s_current = new();

    /// <summary>The world new objects join. The host sets it; tests make a fresh one with <see cref="Reset"/>.</summary>
    public static SceneWorld Current { get => s_current; set => s_current = value; }

    /// <summary>Gives a fresh world and clock (for tests and a new run).</summary>
    public static SceneWorld Reset()
    {
        s_current = new SceneWorld();
        Time.Reset();
        MainThreadQueue.Clear();
        return s_current;
    }

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _components = new();
    // The same components, in the same order, split by the steps they take and whether they have started:
    // a frame then walks only those with work to do rather than every component of the scene.
    private readonly List<Component> _fixedSteppers = new(), _updaters = new(), _lateUpdaters = new(), _guiDrawers = new();
    // Components not started yet that could start now (enabled, on an active object), in the order taken in; one
    // disabled or on an inactive object leaves the list until it is enabled, so a frame walks only those that start.
    private readonly List<Component> _unstarted = new();
    private static readonly Predicate<Component> s_cannotStart = c =>
    {
        if (!c.Started && c.isActiveAndEnabled) return false;
        c.InUnstarted = false;
        return true;
    };
    // Components with step routines, in the order taken in: the routine walk visits only these.
    private readonly List<Component> _routineHosts = new();
    private static readonly Predicate<Component> s_noRoutines = c => !c.InRoutineHosts;
    // The positions of the walks over those two lists under way (a callback may step the world again inside one).
    private readonly List<int> _startWalks = new(), _routineWalks = new();
    private long _nextTrackOrder;
    private readonly List<Component> _pendingAdd = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _nextInstanceId = 1;
    private bool _iterating;

    /// <summary>Name of the loaded scene.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene load has unloaded the old objects.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Hooks run inside every fixed step after the components' FixedUpdate (the physics world steps here).</summary>
    public event Action<float>? FixedStepped;

    public IReadOnlyList<GameObject> Roots => _roots;

    internal int NextInstanceId() => _nextInstanceId++;
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal void Register(Component c)
    {
        c.ComputeSteps();
        if (_iterating) _pendingAdd.Add(c); else Track(c);
    }

    private void Track(Component c)
    {
        c.TrackOrder = _nextTrackOrder++;
        _components.Add(c);
        if (!c.Started) { c.InUnstarted = true; _unstarted.Add(c); }
        if (c.RoutineCount > 0) AddInOrder(_routineHosts, _routineWalks, c, ref c.InRoutineHosts);
        if ((c.Steps & StepMask.Fixed) != 0) _fixedSteppers.Add(c);
        if ((c.Steps & StepMask.Update) != 0) _updaters.Add(c);
        if ((c.Steps & StepMask.Late) != 0) _lateUpdaters.Add(c);
        if ((c.Steps & StepMask.Gui) != 0) _guiDrawers.Add(c);
    }

    internal void Unregister(Component c)
    {
        _components.Remove(c);
        _pendingAdd.Remove(c);
        if (c.InUnstarted) RemoveFrom(_unstarted, _startWalks, c, ref c.InUnstarted);
        if (c.InRoutineHosts) RemoveFrom(_routineHosts, _routineWalks, c, ref c.InRoutineHosts);
        if ((c.Steps & StepMask.Fixed) != 0) _fixedSteppers.Remove(c);
        if ((c.Steps & StepMask.Update) != 0) _updaters.Remove(c);
        if ((c.Steps & StepMask.Late) != 0) _lateUpdaters.Remove(c);
        if ((c.Steps & StepMask.Gui) != 0) _guiDrawers.Remove(c);
    }

    /// <summary>A component was enabled (or its object came active): if it has not started, it starts at the next chance.</summary>
    internal void Enabled(Component c)
    {
        if (c.Started || c.InUnstarted || c.TrackOrder < 0) return;
        AddInOrder(_unstarted, _startWalks, c, ref c.InUnstarted);
    }

    /// <summary>A tracked component's first routine began: the routine walk takes it in.</summary>
    internal void HasRoutines(Component c)
    {
        if (c.InRoutineHosts || c.TrackOrder < 0) return;
        AddInOrder(_routineHosts, _routineWalks, c, ref c.InRoutineHosts);
    }

    /// <summary>
    /// Puts the component in its place in a list kept in the order components were taken in. A walk under way
    /// that has passed that place steps on by one, so it neither meets the component nor meets one twice.
    /// </summary>
    private static void AddInOrder(List<Component> list, List<int> walks, Component c, ref bool member)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].TrackOrder < c.TrackOrder) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
        member = true;
        for (int w = 0; w < walks.Count; w++) if (lo <= walks[w]) walks[w]++;
    }

    private static void RemoveFrom(List<Component> list, List<int> walks, Component c, ref bool member)
    {
        member = false;
        int at = list.IndexOf(c);
        if (at < 0) return;
        list.RemoveAt(at);
        for (int w = 0; w < walks.Count; w++) if (at <= walks[w]) walks[w]--;
    }

    private List<Component> Stepping(StepMask need) => need switch
    {
        StepMask.Fixed => _fixedSteppers,
        StepMask.Update => _updaters,
        StepMask.Late => _lateUpdaters,
        StepMask.Gui => _guiDrawers,
        _ => _components,
    };

    internal void QueueDestroy(GameObject go) => _destroyQueue.Add(go);
    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    private void FlushPending()
    {
        if (_pendingAdd.Count == 0) return;
        foreach (var c in _pendingAdd) Track(c);
        _pendingAdd.Clear();
    }

    private void Each(Action<Component> step, StepMask need)
    {
        FlushPending();
        var list = Stepping(need);
        _iterating = true;
        try
        {
            // Index loop: components added meanwhile wait in _pendingAdd for the next pass.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled) continue;
                try { step(c); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name} ({c.name}) - {ex}"); }
            }
        }
        finally { _iterating = false; }
    }

    private void RunStarts()
    {
        // Start runs before a component's first step; new components made in a Start get theirs too.
        for (int guard = 0; guard < 8; guard++)
        {
            FlushPending();
            if (_unstarted.Count == 0) break;
            bool any = false, dropped = false;
            _iterating = true;
            int walk = _startWalks.Count;
            _startWalks.Add(0);
            try
            {
                for (; _startWalks[walk] < _unstarted.Count; _startWalks[walk]++)
                {
                    var c = _unstarted[_startWalks[walk]];
                    // One disabled or inactive waits out of the list until it is enabled again.
                    if (c.Started || !c.isActiveAndEnabled) { dropped = true; continue; }
                    c.Started = true;
                    dropped = any = true;
                    try { c.Start(); }
                    catch (Exception ex) { Log.Error($"{c.GetType().Name}.Start ({c.name}) - {ex}"); }
                }
            }
            finally
            {
                _startWalks.RemoveAt(walk);
                _iterating = false;
            }
            if (dropped && walk == 0) _unstarted.RemoveAll(s_cannotStart);
            if (!any || _pendingAdd.Count == 0) break;
        }
    }

    /// <summary>One fixed physics step: FixedUpdate of every component, routines waiting on it, then the physics hooks.</summary>
    public void FixedStep()
    {
        Time.inFixedTimeStep = true;
        float saved = Time.deltaTime;
        Time.deltaTime = Time.FixedDeltaTime;
        try
        {
            RunStarts();
            Each(c => c.FixedUpdate(), StepMask.Fixed);
            StepRoutines(CoroutinePhase.Fixed);
            FixedStepped?.Invoke(Time.FixedDeltaTime);
        }
        finally
        {
            Time.inFixedTimeStep = false;
            Time.deltaTime = saved;
        }
    }

    /// <summary>Start, Update, step routines, LateUpdate.</summary>
    public void UpdateStep()
    {
        RunStarts();
        Each(c => c.Update(), StepMask.Update);
        StepRoutines(CoroutinePhase.Update);
        Each(c => c.LateUpdate(), StepMask.Late);
    }

    public void GuiStep() => Each(c => c.OnGUI(), StepMask.Gui);

    /// <summary>After drawing: routines waiting for the end of the frame, then destroyed objects are removed.</summary>
    public void EndOfFrame()
    {
        StepRoutines(CoroutinePhase.EndOfFrame);
        FlushDestroyed();
        StepAsyncLoads();
    }

    private void StepRoutines(CoroutinePhase phase)
    {
        FlushPending();
        _iterating = true;
        int walk = _routineWalks.Count;
        _routineWalks.Add(0);
        bool emptied = false;
        try
        {
            for (; _routineWalks[walk] < _routineHosts.Count; _routineWalks[walk]++)
            {
                var c = _routineHosts[_routineWalks[walk]];
                if (c.RoutineCount == 0) { emptied = true; continue; }
                if (!c.isActiveAndEnabled) { c.StopAllCoroutines(); emptied = true; continue; }
                // Step a copy: a routine may start or stop others on the same host.
                using (var copy = new ListSnapshot<Coroutine>(c.Routines))
                    for (int i = 0; i < copy.Count; i++) copy[i].Step(phase);
                c.Routines.RemoveAll(s_routineDone);
                if (c.Routines.Count == 0) emptied = true;
            }
        }
        finally
        {
            _routineWalks.RemoveAt(walk);
            _iterating = false;
        }
        if (emptied && walk == 0)
        {
            foreach (var c in _routineHosts) if (c.RoutineCount == 0) c.InRoutineHosts = false;
            _routineHosts.RemoveAll(s_noRoutines);
        }
    }

    private static readonly Predicate<Coroutine> s_routineDone = r => r.IsDone;

    public void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps) c.FinishDestroy();
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in objs) go.FinishDestroy();
        }
    }

    public void Notify(Action<Component> each) => Each(each, StepMask.None);

    private readonly List<AsyncSceneLoad> _asyncLoads = new();

    /// <summary>Starts loading a scene over the next frames (see <see cref="AsyncSceneLoad"/>).</summary>
    public AsyncSceneLoad LoadSceneAsync(string sceneName, int framesToLoad = 3)
    {
        var load = new AsyncSceneLoad(this, sceneName, framesToLoad);
        _asyncLoads.Add(load);
        return load;
    }

    private void StepAsyncLoads()
    {
        if (_asyncLoads.Count == 0) return;
        foreach (var load in _asyncLoads.ToArray())
            if (load.Step()) _asyncLoads.Remove(load);
    }

    /// <summary>Unloads every non-persistent root object and makes <paramref name="sceneName"/> current.</summary>
    public void LoadScene(string sceneName)
    {
        foreach (var root in _roots.ToArray())
            if (!root.Persistent) GameObject.Destroy(root);
        FlushDestroyed();
        ActiveSceneName = sceneName;
        SceneLoaded?.Invoke(sceneName);
    }

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string head = slash < 0 ? path : path[..slash];
            foreach (var r in _roots)
            {
                if (!r.IsAlive || r.name != head) continue;
                if (slash < 0) return r;
                var t = r.transform.Find(path[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        foreach (var go in AllObjects())
            if (go.activeInHierarchy && go.name == nameOrPath) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.activeInHierarchy && g.tag == tag);
    public GameObject[] FindAllWithTag(string tag) => AllObjects().Where(g => g.activeInHierarchy && g.tag == tag).ToArray();

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components) if (c.IsAlive && c is T t) return t;
        foreach (var c in _pendingAdd) if (c.IsAlive && c is T t) return t;
        return null;
    }

    /// <summary>
    /// Every live object, parents before children, in the order <see cref="AllObjects"/> gives, added to the
    /// list; copies nothing else (the drawing walks this every frame).
    /// </summary>
    internal void CollectObjects(List<GameObject> into)
    {
        var stack = _walkStack;
        stack.Clear();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.gameObject.IsAlive) continue;
            into.Add(t.gameObject);
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    private readonly Stack<Transform> _walkStack = new();

    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!t.gameObject.IsAlive) continue;
            yield return t.gameObject;
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public int ComponentCount => _components.Count + _pendingAdd.Count;
}
