/*
 * Holds an actor's scene object and its transform as a pair, filled by Initialize and emptied by
 * Terminate, with IsValid true only while both are set.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The component record of an actor: its scene object and transform.</summary>
public class ComponentBase
{
    protected GameObject? _ownerGameObject;
    protected Transform? _ownerTransform;

    public GameObject? OwnerGameObject => _ownerGameObject;

    public virtual bool IsValid() => _ownerGameObject != null && _ownerTransform != null;

    /// <summary>
    /// A null owner throws, while an owner without a transform is logged and gives false; in that
    /// second case the owner stays stored, so IsValid is what tells the record is unusable.
    /// </summary>
    public virtual bool Initialize(GameObject? owner)
    {
        if (owner == null) throw new ArgumentException("owner is null", nameof(owner));
        _ownerGameObject = owner;
        _ownerTransform = owner.transform;
        if (_ownerTransform == null)
        {
            Log.Info("ComponentBase - Initialize() _ownerTransfom is null");
            return false;
        }
        return true;
    }

    public virtual void Terminate()
    {
        _ownerGameObject = null;
        _ownerTransform = null;
    }
}
