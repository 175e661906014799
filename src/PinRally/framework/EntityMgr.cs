using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Stand-in until its subsystem lands: exists, initialises and steps nothing.</summary>
public class EntityMgr : KMonoSingleton<EntityMgr>
{
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(1);
        return true;
    }

    public void Terminate() => Release();
}
