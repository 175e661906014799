using System.Numerics;

namespace PinRally.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived
/// through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent { get; private set; }
    public int childCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;
    internal List<Transform> ChildList => _children;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Transform GetChild(int index) => _children[index];

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? gameObject.World.RootIndexOf(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Insert(Math.Clamp(index, 0, parent._children.Count), this);
        parent.gameObject.MarkLayout();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Version++; } }
    public Quaternion localRotation { get => _localRotation; set => SetLocalRotation(Quaternion.Normalize(value)); }
    public Vector3 localScale { get => _localScale; set { _localScale = value; TurnedOrScaled(); } }

    private void SetLocalRotation(Quaternion q)
    {
        _localRotation = q;
        TurnedOrScaled();
    }

    // An interface rectangle is laid out with its transform's turn and scale (not its position).
    private void TurnedOrScaled()
    {
        Version++;
        if (gameObject.HasRect) gameObject.MarkLayout();
    }

    /// <summary>Counts changes of this transform's own position, turn and scale.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// A number that stays the same while neither this transform nor any above it changes (and nothing anywhere is
    /// re-parented): a world pose or scale worked out under the same stamp is still true.
    /// </summary>
    internal PoseStamp Stamp
    {
        get
        {
            long sum = 0;
            for (var t = this; t != null; t = t.parent) sum += t.Version;
            return new PoseStamp(sum, HierarchyVersion);
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => SetLocalRotation(MathUtil.Euler(value));
    }

    public Vector3 position
    {
        get => parent == null ? _localPosition : parent.TransformPoint(_localPosition);
        set { _localPosition = parent == null ? value : parent.InverseTransformPoint(value); Version++; }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => SetLocalRotation(parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value));
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale as the product of the chain's scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = _localPosition + Vector3.Transform(local * _localScale, _localRotation);
        return parent == null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>The world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return parent == null ? m : m * parent.localToWorldMatrix;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public void Translate(Vector3 delta) => position += delta;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => rotation = MathUtil.LookRotation(worldTarget - position, Vector3.UnitY);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException($"'{name}' can't become a child of its own descendant.");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasRoot = parent == null;
        parent?._children.Remove(this);
        parent?.gameObject.MarkLayout();
        parent = newParent;
        newParent?._children.Add(this);
        if (wasRoot && newParent != null) gameObject.World.RemoveRoot(gameObject);
        else if (!wasRoot && newParent == null) gameObject.World.AddRoot(gameObject);
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            Version++;
        }
        HierarchyVersion++;
        gameObject.MarkLayout();
        gameObject.OnHierarchyChanged();
    }

    /// <summary>Counts re-parentings anywhere: what was worked out from the hierarchy holds while it stands still.</summary>
    internal static int HierarchyVersion { get; private set; }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Center/Input/InputPower").</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in cur!._children)
                if (c.gameObject.IsAlive && c.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.gameObject.IsAlive && c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string GetPath() => parent == null ? name : parent.GetPath() + "/" + name;

    internal void DetachChildOnDestroy(Transform child)
    {
        _children.Remove(child);
        gameObject.MarkLayout();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}

/// <summary>What a world pose was worked out under: the changes of a transform and those above it, and the re-parentings.</summary>
internal readonly record struct PoseStamp(long Changes, int Hierarchy)
{
    /// <summary>Never the stamp of a real pose: nothing worked out yet.</summary>
    public static readonly PoseStamp None = new(-1, -1);
}

