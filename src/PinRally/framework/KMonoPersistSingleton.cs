/*
 * Gives each manager type one scene object that is kept across scene loads. Instance reuses the
 * cached component, then searches the current world, and only then creates an object. Awake
 * registers the first live component and destroys the object of a later one. Validate places the
 * object under a parent and fills the root fields, which Release clears before destroying it.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Single-instance base of scene-object managers that survive scene loads; the first instance wins.</summary>
public abstract class KMonoPersistSingleton<T> : Component where T : KMonoPersistSingleton<T>, new()
{
    /// <summary>
    /// A static field of a generic class exists once per T, so each manager type has its own
    /// instance.
    /// </summary>
    private static T? _instance;
    protected GameObject? _mainGameObject;
    protected Transform? _mainTransform;

    public static T Instance
    {
        get
        {
            // The cached reference counts only while the component and its object are alive and
            // belong to the current world; otherwise the search below replaces it.
            if (_instance != null && _instance.IsAlive && _instance.gameObject.IsAlive && _instance.gameObject.World == SceneWorld.Current) return _instance;
            _instance = SceneWorld.Current.FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name) { hideFlags = 16 };
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    public static bool Exists => _instance != null && _instance.IsAlive && _instance.gameObject.IsAlive && _instance.gameObject.World == SceneWorld.Current;

    public GameObject? Root => _mainGameObject;
    public Transform? RootTransform => _mainTransform;

    /// <summary>Creation hook: kept across scene loads; a second instance destroys its own object.</summary>
    public override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        // Compares with this object's own world, so an instance left over from another world does
        // not block a new one.
        if (_instance != null && _instance != this && _instance.IsAlive && _instance.gameObject.IsAlive && _instance.gameObject.World == gameObject.World)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = (T)this;
    }

    /// <summary>
    /// Must succeed before Root, RootTransform or SetHideFlags are of use. A null parent is passed
    /// on to SetParent.
    /// </summary>
    public virtual bool Validate(Transform? refParent)
    {
        var inst = Instance;
        if (inst.gameObject == null || !inst.gameObject.IsAlive)
        {
            Log.Error(typeof(T).FullName + " Validat() gameObject is null");
            return false;
        }
        inst.transform.SetParent(refParent, false);
        _mainGameObject = inst.gameObject;
        _mainTransform = inst.transform;
        return true;
    }

    public virtual void Release()
    {
        if (_instance == null) return;
        _mainGameObject = null;
        _mainTransform = null;
        if (_instance.gameObject.IsAlive) GameObject.Destroy(_instance.gameObject);
    }

    public void SetHideFlags(int eFlag) { if (_mainGameObject != null) _mainGameObject.hideFlags = eFlag; }

    internal static void ResetInstance() => _instance = null;
}
