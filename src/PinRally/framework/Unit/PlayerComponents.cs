/*
 * Gathers the three components a unit needs from its scene object and reports failure if one is
 * missing. Unit.ConfirmComponents runs Initialize once the object is loaded and reads the
 * controller back through its getter; Terminate drops the references when the unit's behaviour is
 * taken down.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>The component record of a unit: its character controller, its clips and its forwarding component.</summary>
public class PlayerComponents : ComponentBase
{
    protected CharacterController? _ownerCharacterCtrlr;
    protected Animation? _ownerAnimation;
    protected GameActorMono? _ownerMonoCallback;

    public override bool IsValid() => _ownerCharacterCtrlr != null && _ownerAnimation != null && _ownerMonoCallback != null;

    public override bool Initialize(GameObject? owner)
    {
        if (!base.Initialize(owner)) return false;
        // The lookups stop at the first miss, so a failed call on a new record can leave the
        // earlier fields filled; IsValid still answers false because it asks for all three.
        _ownerCharacterCtrlr = owner!.GetComponent<CharacterController>();
        if (_ownerCharacterCtrlr == null) { Log.Error("PlayerComponents - CharacterController is null!!"); return false; }
        _ownerAnimation = owner.GetComponent<Animation>();
        if (_ownerAnimation == null) { Log.Error("PlayerComponents - Animation is null!!"); return false; }
        _ownerMonoCallback = owner.GetComponent<GameActorMono>();
        if (_ownerMonoCallback == null) { Log.Error("PlayerComponents - MonoCallBack is null!!"); return false; }
        return true;
    }

    public override void Terminate()
    {
        base.Terminate();
        _ownerCharacterCtrlr = null;
        _ownerAnimation = null;
        _ownerMonoCallback = null;
    }

    public CharacterController? GetComponentCharCtrlr() => _ownerCharacterCtrlr;
    public Animation? GetComponentAnimation() => _ownerAnimation;
    public GameActorMono? GetComponentMonoCallback() => _ownerMonoCallback;
}
