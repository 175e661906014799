/*
 * Obtains the scene object for an ObjectActor through the actor's own LoadActor or UpdateActor,
 * then assigns its layer; the actor keeps the object, and this class keeps only a reference to the
 * actor.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>Loads an object actor's scene object and puts it on the "Object" layer.</summary>
public class ObjectProc_Base
{
    protected ObjectActor? m_ObjectActor;

    public ObjectActor? ObjectActor => m_ObjectActor;

    public virtual bool Initialize(ObjectActor owner, string resourcePath)
    {
        m_ObjectActor = owner;
        if (!owner.LoadActor(resourcePath)) return false;
        // The layer is set after loading because the owner's GameObject is the one just loaded.
        SetLayer(owner.GameObject);
        return true;
    }

    public virtual bool Initialize(ObjectActor owner, GameObject? sceneObject)
    {
        m_ObjectActor = owner;
        if (!owner.UpdateActor(sceneObject)) return false;
        SetLayer(owner.GameObject);
        return true;
    }

    public virtual void Terminate() { }

    private static void SetLayer(GameObject? go)
    {
        if (go != null) go.layer = LayerMask.NameToLayer("Object");
    }
}
