using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Stand-in; the scene manager proper comes next.</summary>
public class SceneMgr : KMonoPersistSingleton<SceneMgr>
{
    public override void Awake() { }
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(1);
        return true;
    }
    public void Terminate() => Release();
    public void SetScene(SceneID id, bool async) { }
}
