/*
 * Binds a game entity to one scene object and keeps that object's transform and animation
 * components at hand, so that posing, turning and clip changes need no lookup. LoadActor and
 * UpdateActor both bind through Adopt, ChangeGameObject swaps the object, and UnLoad lets it go.
 * Until an object is bound, the pose setters do nothing and the getters return neutral values.
 * Subclasses can override the pose, animation and step methods.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>An actor that owns one scene object: its pose, its clips and its heading.</summary>
public class Actor : BaseEntity
{
    protected float m_fRotationSpeed = 0.3f;
    protected GameObject? m_GameObject;
    protected Transform? m_Transform;
    protected Animation? m_Animation;
    protected Animator? m_Animator;
    protected Vector3 m_HeadingDir;
    protected int m_tableID;

    public string CurAnimName { get; set; } = "";
    public int TableID { get => m_tableID; set => m_tableID = value; }
    public GameObject? m_HitPos { get; set; }
    public GameObject? GameObject => m_GameObject;
    public Transform? Transform => m_Transform;

    /// <summary>
    /// A destroyed object can still be referenced here, so the null test alone is not enough and
    /// IsAlive is asked too.
    /// </summary>
    public virtual bool IsValid() => m_GameObject != null && m_GameObject.IsAlive;
    public virtual void OnPhysicsStep() { }
    public virtual void OnLateStep() { }
    public virtual bool ConfirmComponents() => true;
    public virtual void DestroyConfirmComponents() { }

    public virtual void SetPosition(Vector3 pos) { if (m_Transform != null) m_Transform.position = pos; }
    public virtual Vector3 GetPosition() => m_Transform?.position ?? Vector3.Zero;
    public virtual void SetLocalPosition(Vector3 pos) { if (m_Transform != null) m_Transform.localPosition = pos; }
    public virtual Vector3 GetLocalPosition() => m_Transform?.localPosition ?? Vector3.Zero;
    public virtual void SetRotation(Quaternion rot) { if (m_Transform != null) m_Transform.rotation = rot; }
    public virtual Quaternion GetRotation() => m_Transform?.rotation ?? Quaternion.Identity;
    public virtual void SetScale(Vector3 scale) { if (m_Transform != null) m_Transform.localScale = scale; }
    /// <summary>
    /// Falls back to one, not zero, so a caller that multiplies by the scale of an unbound actor
    /// keeps its size.
    /// </summary>
    public virtual Vector3 GetScale() => m_Transform?.localScale ?? Vector3.One;

    /// <summary>Cross-fades the legacy clips to <paramref name="name"/>; with force it is queued behind the current ones.</summary>
    public virtual bool ChangeAnimation(string name, bool force = false, float fadeLength = 0.3f)
    {
        if (!IsValid() || m_Animation == null) return false;
        if (force)
        {
            // The clip waits its turn, so CurAnimName keeps its old value on this path, and
            // fadeLength plays no part.
            m_Animation.CrossFadeQueued(name);
            return true;
        }
        // A clip already playing is left alone, so asking for the same one every frame does not
        // restart its fade; the false result means nothing was changed.
        if (m_Animation.IsPlaying(name)) return false;
        m_Animation.CrossFade(name, fadeLength);
        CurAnimName = name;
        return true;
    }

    /// <summary>
    /// Also true for a clip that was never started, and false when the actor has no Animation, so
    /// waiting on it without one would not finish.
    /// </summary>
    public virtual bool IsAnimationEnd(string name) => m_Animation != null && !m_Animation.IsPlaying(name);

    /// <summary>Makes the actor's scene object from the template at the path (through the pools).</summary>
    public bool LoadActor(string resourcePath)
    {
        var go = ResourceMgr.Instance.SpawnGameObject(resourcePath);
        if (go == null) return false;
        return Adopt(go);
    }

    /// <summary>Adopts an existing scene object as the actor's.</summary>
    public bool UpdateActor(GameObject? sceneObject)
    {
        if (sceneObject == null) return false;
        return Adopt(sceneObject);
    }

    /// <summary>
    /// Replaces the held references without destroying the object bound before; ChangeGameObject is
    /// the way to swap and destroy.
    /// </summary>
    private bool Adopt(GameObject go)
    {
        m_GameObject = go;
        m_Transform = go.transform;
        if (m_Transform == null)
        {
            Log.Info("Actor - LoadActor() GameObject Transform is null");
            return false;
        }
        m_Animation = go.GetComponent<Animation>();
        return true;
    }

    /// <summary>
    /// Destroys the scene object, unless it is a networked object while the relay is connected: the relay
    /// removes those. A plain object always goes, even while a relay connection happens to be up.
    /// </summary>
    public void UnLoad()
    {
        if (m_GameObject == null) return;
        // All these conditions must hold to skip the destroy; the references are dropped either
        // way, so the actor is unbound afterwards and a second call returns at once.
        if (m_GameObject.IsAlive && m_GameObject.GetComponent<NetworkView>() != null && NetworkMgr.Exists && NetworkMgr.Instance.isConnecting)
        {
            m_GameObject = null;
            m_Transform = null;
            m_Animation = null;
            return;
        }
        GameObject.Destroy(m_GameObject);
        m_GameObject = null;
        m_Transform = null;
        m_Animation = null;
    }

    public void ChangeGameObject(GameObject? sceneObject)
    {
        // Passing the object already held only refreshes the cached components; without the
        // comparison it would be destroyed and then kept. Passing null destroys the old object and
        // leaves the actor unbound.
        if (m_GameObject != null && m_GameObject != sceneObject) GameObject.Destroy(m_GameObject);
        m_GameObject = sceneObject;
        m_Transform = sceneObject?.transform;
        m_Animator = sceneObject?.GetComponent<Animator>();
        m_Animation = sceneObject?.GetComponent<Animation>();
    }

    public void AttachToParent(Transform? parent)
    {
        // Null is refused here; use DetachFromParent to leave a parent.
        if (parent == null) throw new ArgumentNullException(nameof(parent));
        m_Transform?.SetParent(parent, true);
    }

    public void AttachChild(Transform? child)
    {
        if (child == null) throw new ArgumentNullException(nameof(child));
        if (m_Transform != null) child.SetParent(m_Transform, true);
    }

    public void DetachFromParent() => m_Transform?.SetParent(null, true);

    public void SetHeadingDir(Vector3 dir, bool rotate)
    {
        // A direction shorter than about 0.000001 cannot be normalised reliably, so the previous
        // heading and rotation stay.
        if (dir.LengthSquared() < 1e-12f) return;
        m_HeadingDir = Vector3.Normalize(dir);
        Quaternion look = MathUtil.LookRotation(m_HeadingDir, Vector3.UnitY);
        // The heading changes at once, but with rotate the object turns only 0.3 of the remaining
        // angle per call: from 90 degrees off, one call leaves 63 and the next about 44. Repeated
        // calls are needed to come round.
        SetRotation(rotate ? Quaternion.Slerp(GetRotation(), look, 0.3f) : look);
    }

    public Vector3 GetHeadingDir() => m_HeadingDir;

    /// <summary>Puts the texture at the path on every mesh under the object.</summary>
    public bool ChangeTexture(GameObject? sceneObject, string texturePath)
    {
        if (sceneObject == null) { Log.Info("ChangeTexture() - GameObject is null"); return false; }
        var renderers = sceneObject.GetComponentsInChildren<MeshRenderer>(true);
        if (renderers.Count == 0) { Log.Info("ChangeTexture() - SkinnecMeshrenderer is null"); return false; }
        // A resource of another type becomes null through the cast and is reported as a failed
        // load. The checks all come before the loop, so a failure leaves every mesh as it was.
        var texture = ResourceMgr.Instance.LoadResource(texturePath) as Texture2D;
        if (texture == null) { Log.Info("ChangeTexture() - texture load fail"); return false; }
        foreach (var r in renderers) r.material.mainTexture = texture;
        return true;
    }
}
