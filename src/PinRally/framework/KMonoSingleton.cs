/*
 * Gives each manager type one scene object, without the Awake hook that would keep it across scene
 * loads. Instance returns the cached component while it is usable, otherwise finds or creates one
 * in the current world. A manager calls Validate while starting up, to attach the object to a
 * parent and record its roots, and Release when shutting down, to destroy it.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Single-instance base of the managers that are scene objects.</summary>
public abstract class KMonoSingleton<T> : Component where T : KMonoSingleton<T>, new()
{
    private static T? _instance;
    protected GameObject? _mainGameObject;
    protected Transform? _mainTransform;

    /// <summary>The manager; found or created on first use, never null.</summary>
    public static T Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive && _instance.gameObject.IsAlive && _instance.gameObject.World == SceneWorld.Current) return _instance;
            _instance = SceneWorld.Current.FindObjectOfType<T>();
            if (_instance == null)
            {
                // Reached only when the current world holds no such component; the object takes
                // the full type name, which makes it easy to find.
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name) { hideFlags = 16 };
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True when an instance exists now (does not create one).</summary>
    public static bool Exists => _instance != null && _instance.IsAlive && _instance.gameObject.IsAlive && _instance.gameObject.World == SceneWorld.Current;

    public GameObject? Root => _mainGameObject;
    public Transform? RootTransform => _mainTransform;

    /// <summary>
    /// Fetching Instance here may create the object, so a manager needs no separate creation step.
    /// </summary>
    public virtual bool Validate(Transform? refParent)
    {
        var inst = Instance;
        if (inst.gameObject == null || !inst.gameObject.IsAlive)
        {
            Log.Error(typeof(T).FullName + " Validate() gameObject is null");
            return false;
        }
        inst.transform.SetParent(refParent, false);
        _mainGameObject = inst.gameObject;
        _mainTransform = inst.transform;
        return true;
    }

    /// <summary>
    /// Leaves _instance set; the liveness tests in Instance and Exists decide whether it still
    /// counts.
    /// </summary>
    public virtual void Release()
    {
        if (_instance == null) return;
        _mainGameObject = null;
        _mainTransform = null;
        if (_instance.gameObject.IsAlive) GameObject.Destroy(_instance.gameObject);
    }

    public void SetHideFlags(int eFlag) { if (_mainGameObject != null) _mainGameObject.hideFlags = eFlag; }

    /// <summary>Forgets the instance (tests start each case from a fresh world).</summary>
    internal static void ResetInstance() => _instance = null;
}
