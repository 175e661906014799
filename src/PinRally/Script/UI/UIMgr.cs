using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Stand-in until its subsystem lands: exists, initialises and steps nothing.</summary>
public class UIMgr : KMonoPersistSingleton<UIMgr>
{
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        return true;
    }

    public void Terminate() => Release();

    public bool OnLoadUI(SceneID id) => true;
    public void UnLoadUI() { }
    public bool OnEnter() => true;
    public void OnLeave() { }
}
