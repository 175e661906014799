using System.Collections;

namespace PinRally.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when added to an active object,
/// <see cref="OnEnable"/>, <see cref="Start"/> before its first step, then <see cref="Update"/> every frame,
/// <see cref="FixedUpdate"/> every physics step, <see cref="LateUpdate"/> after all updates, and
/// <see cref="OnDestroy"/> when destroyed. Step routines started here stop when the object is disabled
/// or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    internal bool Started;
    // Made on the first routine: most components never run one.
    private List<Coroutine>? _routines;
    internal List<Coroutine> Routines => _routines ??= new List<Coroutine>();
    internal int RoutineCount => _routines?.Count ?? 0;

    // The world's bookkeeping: the order the world took this component in, and which of its short lists hold it.
    internal long TrackOrder = -1;
    internal bool InRoutineHosts, InUnstarted;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>False once destroyed (or its object was).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Steps only while enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => IsAlive && _enabled && gameObject.activeInHierarchy;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.MarkLayout();
            if (!gameObject.activeInHierarchy || !IsAlive) return;
            if (value) { EnsureAwake(); gameObject.World.Enabled(this); OnEnable(); }
            else OnDisable();
        }
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>True for the component that gives its object a rectangle of the interface layout.</summary>
    internal virtual bool ShapesLayout => false;

    internal void EnsureAwake()
    {
        if (_awoken) return;
        _awoken = true;
        Awake();
    }

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }

    /// <summary>Called once per frame after the world has been drawn (immediate-mode overlays).</summary>
    public virtual void OnGUI() { }

    /// <summary>Application focus or pause notifications from the host.</summary>
    public virtual void OnApplicationPause(bool pause) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>True when the component overrides <see cref="Update"/>, <see cref="FixedUpdate"/>, ...; lets the world skip idle components.</summary>
    internal StepMask Steps { get; private set; }

    internal void ComputeSteps()
    {
        var t = GetType();
        StepMask m = StepMask.None;
        if (Overrides(t, nameof(Update))) m |= StepMask.Update;
        if (Overrides(t, nameof(FixedUpdate))) m |= StepMask.Fixed;
        if (Overrides(t, nameof(LateUpdate))) m |= StepMask.Late;
        if (Overrides(t, nameof(OnGUI))) m |= StepMask.Gui;
        Steps = m;
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }

    // ---- step routines ----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (!isActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because '{name}' is inactive");
            co.Finish();
            return co;
        }
        Routines.Add(co);
        if (Routines.Count == 1) gameObject.World.HasRoutines(this);
        co.Step(CoroutinePhase.Update); // runs to its first yield at once, as expected
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null) return;
        co.Finish();
        _routines?.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (_routines == null) return;
        foreach (var co in _routines) co.Finish();
        _routines.Clear();
    }

    internal void DestroySelf()
    {
        MarkDestroyed();
        gameObject.World.QueueDestroy(this);
    }

    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        StopAllCoroutines();
        if (_enabled && gameObject.activeInHierarchy && _awoken) OnDisable();
        IsAlive = false;
    }

    internal void FinishDestroy()
    {
        if (_awoken)
        {
            try { OnDestroy(); }
            catch (Exception ex) { Log.Error($"{GetType().Name}.OnDestroy - {ex}"); }
        }
        gameObject.RemoveComponent(this);
        gameObject.World.Unregister(this);
    }

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);
    public static void Destroy(Component? c) => GameObject.Destroy(c);
}

[Flags]
internal enum StepMask { None = 0, Update = 1, Fixed = 2, Late = 4, Gui = 8 }
