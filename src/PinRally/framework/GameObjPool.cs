using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Parked, inactive scene objects of one name, reused last in, first out.</summary>
public class GameObjPool
{
    private readonly Stack<GameObject> _stacktPool = new();

    public int Count => _stacktPool.Count;

    public bool Initialize()
    {
        _stacktPool.Clear();
        return true;
    }

    /// <summary>Destroys every parked object.</summary>
    public void Terminate()
    {
        foreach (var go in _stacktPool) GameObject.Destroy(go);
        _stacktPool.Clear();
    }

    /// <summary>The most recently parked object, top level and active; null when none is left.</summary>
    public GameObject? GetGameObject()
    {
        while (_stacktPool.Count > 0)
        {
            var go = _stacktPool.Pop();
            // An object destroyed while parked is dropped rather than handed out.
            if (!go.IsAlive) continue;
            go.transform.SetParent(null, true);
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Deactivates and parks the object; an object already parked here stays parked once.</summary>
    public void ReturnPool(GameObject obj)
    {
        obj.SetActive(false);
        if (_stacktPool.Contains(obj)) return;
        _stacktPool.Push(obj);
    }

    public bool Contains(GameObject obj) => _stacktPool.Contains(obj);
}
