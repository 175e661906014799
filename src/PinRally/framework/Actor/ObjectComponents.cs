/*
 * Extends the component record with the forwarding component, which must already be on the scene
 * object when Initialize runs, since it is only looked up here and not added.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The component record of an object actor: adds the forwarding component.</summary>
public class ObjectComponents : ComponentBase
{
    protected GameActorMono? _ownerMonoCallback;

    public override bool IsValid() => base.IsValid() && _ownerMonoCallback != null;

    public override bool Initialize(GameObject? owner)
    {
        // The base call throws on a null owner, so the owner is known to be set on the next line.
        if (!base.Initialize(owner)) return false;
        _ownerMonoCallback = owner!.GetComponent<GameActorMono>();
        if (_ownerMonoCallback == null)
        {
            Log.Info("ObjectComponents - MonoCallBack is null!!");
            return false;
        }
        return true;
    }

    public override void Terminate()
    {
        base.Terminate();
        _ownerMonoCallback = null;
    }

    public GameActorMono? GetComponentMonoCallback() => _ownerMonoCallback;
}
