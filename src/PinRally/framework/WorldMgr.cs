using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>Holds the loaded world (a map's scenery) and takes it away again when the match is left.</summary>
public class WorldMgr : KMonoSingleton<WorldMgr>
{
    private GameObject? _worldRoot;

    public GameObject? WorldRoot => _worldRoot;
    public int CurrentWorldId { get; private set; }

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        return true;
    }

    public void Terminate()
    {
        WorldDestroy();
        Release();
    }

    public void WorldDestroy()
    {
        if (_worldRoot != null) GameObject.Destroy(_worldRoot);
        _worldRoot = null;
    }

    public void AttachToRoot(GameObject? obj)
    {
        if (obj == null) throw new ArgumentNullException(nameof(obj));
        obj.transform.SetParent(transform, true);
    }

    /// <summary>Loads the world of a map row in place of the current one, with its sky.</summary>
    public bool ChangeWorld(int worldID)
    {
        WorldDestroy();
        var row = KTableHelper.GetWorldTable(worldID);
        if (row == null)
        {
            Log.Error(string.Format("ChangeWorld - worldID({0}) - Table Null", worldID));
            return false;
        }
        _worldRoot = ResourceMgr.Instance.SpawnGameObject("Prefabs/World/" + row.m_szSceneName);
        if (_worldRoot != null) AttachToRoot(_worldRoot);
        RenderSettings.skybox = ResourceMgr.Instance.LoadResource("SkyBox/" + row.m_szSkyBoxName) as SkyboxMaterial;
        CurrentWorldId = worldID;
        return true;
    }
}
