using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// Makes scene objects from the templates registered by path, and parks released ones, inactive, in
/// pools by object name so the next request for that template reuses them. Templates are remembered
/// once per scene; every scene unload empties the pools and the cache.
/// </summary>
public class ResourceMgr : KMonoSingleton<ResourceMgr>
{
    /// <summary>What a template path makes: the made object's name and the pose it starts with.</summary>
    public sealed class PrefabTemplate
    {
        public PrefabTemplate(string path, string name, Vector3 scale)
        {
            Path = path; Name = name; Scale = scale;
        }

        public string Path { get; }
        public string Name { get; }
        public Vector3 Scale { get; }
    }

    private readonly Dictionary<string, GameObjPool> _dicGameObjectPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabTemplate> _dicPrefabsPool = new(StringComparer.Ordinal);
    private readonly List<string> m_asyncLoadPrefabs = new();

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(1);
        PrefabLibrary.RegisterAll();
        _dicGameObjectPool.Clear();
        _dicPrefabsPool.Clear();
        return true;
    }

    public void Terminate()
    {
        Clear();
        Release();
    }

    /// <summary>Destroys the parked objects and forgets the templates (every scene unload).</summary>
    public void Clear()
    {
        foreach (var pool in _dicGameObjectPool.Values) pool.Terminate();
        _dicGameObjectPool.Clear();
        _dicPrefabsPool.Clear();
        m_asyncLoadPrefabs.Clear();
    }

    public int PoolCount(string name) => _dicGameObjectPool.TryGetValue(name, out var p) ? p.Count : 0;
    public bool IsTemplateCached(string path) => _dicPrefabsPool.ContainsKey(path);

    /// <summary>A live object of the template at <paramref name="prefabName"/>, reused from its pool when one is parked.</summary>
    public GameObject? SpawnGameObject(string prefabName)
    {
        if (_dicPrefabsPool.TryGetValue(prefabName, out var template) &&
            _dicGameObjectPool.TryGetValue(template.Name, out var pool))
        {
            var go = pool.GetGameObject();
            if (go != null)
            {
                // A reused object starts like a new one: at the origin, unturned, at the template's scale, at rest.
                go.transform.position = Vector3.Zero;
                go.transform.rotation = Quaternion.Identity;
                go.transform.localScale = template.Scale;
                foreach (var rb in go.GetComponentsInChildren<Rigidbody>(true))
                {
                    rb.velocity = Vector3.Zero;
                    rb.angularVelocity = Vector3.Zero;
                }
                return go;
            }
        }
        return GetGameObjectPrefabsPool(prefabName);
    }

    /// <summary>Always a new object from the (remembered) template; null when no template has that path.</summary>
    public GameObject? GetGameObjectPrefabsPool(string prefabName)
    {
        if (AssetRegistry.IsNone(prefabName) || !AssetRegistry.HasTemplate(prefabName)) return null;
        var go = AssetRegistry.Instantiate(prefabName);
        if (go == null) return null;
        if (!_dicPrefabsPool.TryGetValue(prefabName, out var template))
        {
            template = new PrefabTemplate(prefabName, go.name, go.transform.localScale);
            _dicPrefabsPool[prefabName] = template;
        }
        go.transform.position = Vector3.Zero;
        go.transform.rotation = Quaternion.Identity;
        if (!go.activeSelf) go.SetActive(true);
        go.name = template.Name;
        return go;
    }

    /// <summary>A plain asset (clip, picture, material, controller) by path, or null.</summary>
    public object? LoadResource(string prefabName)
    {
        if (AssetRegistry.IsNone(prefabName)) return null;
        return AssetRegistry.Load<object>(prefabName) ?? AssetRegistry.LoadText(prefabName);
    }

    public T? LoadResource<T>(string prefabName) where T : class => LoadResource(prefabName) as T;

    /// <summary>Parks the object in the pool of its name (the object is kept, not destroyed).</summary>
    public void DestroyGameObject(GameObject? obj)
    {
        if (obj == null || !obj.IsAlive) return;
        if (!_dicGameObjectPool.TryGetValue(obj.name, out var pool))
        {
            pool = new GameObjPool();
            pool.Initialize();
            _dicGameObjectPool[obj.name] = pool;
        }
        if (pool.Contains(obj)) return;
        obj.transform.SetParent(transform, true);
        pool.ReturnPool(obj);
    }
}
