namespace PinRally.Engine.Core;

/// <summary>
/// A scene object: a name, a transform, components, an active flag, a tag and a layer.
/// Created objects join the current <see cref="SceneWorld"/> as roots.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject") : this(name, SceneWorld.Current) { }

    public GameObject(string name, SceneWorld world)
    {
        this.name = name;
        World = world;
        transform = new Transform(this);
        InstanceId = world.NextInstanceId();
        world.AddRoot(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = Untagged;
    /// <summary>Collision and render layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set { if (_layer != value) { _layer = value; LayerChanges++; } }
    }

    private int _layer;

    /// <summary>Counts layer changes anywhere: what was worked out from layers holds while it stands still.</summary>
    internal static int LayerChanges { get; private set; }
    /// <summary>Visibility flags of the object (1 hidden from the tree, 16 kept out of saved scenes).</summary>
    public int hideFlags { get; set; }
    public Transform transform { get; }
    public SceneWorld World { get; }
    public int InstanceId { get; }

    /// <summary>Kept across scene loads (only meaningful on root objects).</summary>
    public bool Persistent { get; internal set; }

    /// <summary>False once the object has been destroyed (at once, even before end-of-frame clean-up).</summary>
    public bool IsAlive { get; private set; } = true;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && IsAlive;

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => _components;

    // ---- the interface layout's bookkeeping ----

    /// <summary>Something this object's layout depends on changed since the last layout pass worked it out.</summary>
    internal bool LayoutDirty = true;
    /// <summary>Something below this object changed (every parent of a changed object is marked too).</summary>
    internal bool LayoutBelowDirty = true;
    /// <summary>The object has a rectangle of its own: turns and scales of its transform move its layout.</summary>
    internal bool HasRect;
    /// <summary>What the last layout pass worked out here (the canvas matrix and rectangle handed to the children).</summary>
    internal System.Numerics.Matrix3x2 LaidMatrix;
    internal UI.Rect LaidRect;
    internal UI.Rect LaidParentRect;
    internal bool LaidAsRoot;

    /// <summary>Tells the interface layout this object's rectangle (or its list of children) needs working out again.</summary>
    internal void MarkLayout()
    {
        LayoutDirty = true;
        for (var t = transform.parent; t != null && !t.gameObject.LayoutBelowDirty; t = t.parent) t.gameObject.LayoutBelowDirty = true;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        MarkLayout();
        RefreshActive();
    }

    internal void OnHierarchyChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            using var all = new ListSnapshot<Component>(_components);
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.enabled || !c.IsAlive) continue;
                if (now) { c.EnsureAwake(); World.Enabled(c); c.OnEnable(); }
                else { c.StopAllCoroutines(); c.OnDisable(); }
            }
        }
        using var children = new ListSnapshot<Transform>(transform.ChildList);
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'.");
        c.Attach(this);
        _components.Add(c);
        if (c.ShapesLayout) HasRect = true;
        ComponentChanges++;
        MarkLayout();
        World.Register(c);
        if (activeInHierarchy)
        {
            c.EnsureAwake();
            if (c.enabled) c.OnEnable();
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c.IsAlive && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        int n = 0;
        foreach (var c in _components) if (c.IsAlive && c is T) n++;
        if (n == 0) return Array.Empty<T>();
        var found = new T[n];
        n = 0;
        foreach (var c in _components) if (c.IsAlive && c is T t) found[n++] = t;
        return found;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!IsAlive || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in _components) if (c.IsAlive && c is T t) list.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentChanges++;
        MarkLayout();
    }

    /// <summary>Counts additions and removals of components: a subset of them kept aside holds while it stands still.</summary>
    internal int ComponentChanges { get; private set; }

    /// <summary>The components that hear contacts and trigger volumes, as the physics last listed them, and when.</summary>
    internal List<Component>? ContactListeners;
    internal int ContactListenersAt = -1;

    /// <summary>Marks this object and its subtree destroyed; the world cleans up at the end of the frame.</summary>
    internal void MarkDestroyed()
    {
        if (!IsAlive) return;
        foreach (var child in transform.Children.ToArray()) child.gameObject.MarkDestroyed();
        foreach (var c in _components) c.MarkDestroyed();
        IsAlive = false;
        World.QueueDestroy(this);
    }

    /// <summary>Final clean-up: OnDestroy for each component, then detach from the tree.</summary>
    internal void FinishDestroy()
    {
        using (var all = new ListSnapshot<Component>(_components))
            for (int i = 0; i < all.Count; i++) all[i].FinishDestroy();
        _components.Clear();
        if (transform.parent != null) transform.parent.DetachChildOnDestroy(transform);
        else World.RemoveRoot(this);
    }

    // Static helpers in the engine's usual spelling.
    public static void Destroy(GameObject? obj) { if (obj != null && obj.IsAlive) obj.MarkDestroyed(); }
    public static void Destroy(Component? c) { if (c != null && c.IsAlive) c.DestroySelf(); }
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        obj.MarkDestroyed();
        obj.World.FlushDestroyed();
    }
    public static void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.Persistent = true;

    public static GameObject? Find(string name) => SceneWorld.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => SceneWorld.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneWorld.Current.FindAllWithTag(tag);
    public static T? FindObjectOfType<T>() where T : class => SceneWorld.Current.FindObjectOfType<T>();

    public override string ToString() => $"{name} ({InstanceId})";
}
