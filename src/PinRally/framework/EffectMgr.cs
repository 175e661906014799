/*
 * Spawns effects and tracks each one in dic_EffectObj under an id. The LoadEffect overloads spawn,
 * place and play the object, register it with AddEffect and, unless it loops or autoRelease is
 * off, start AutoRelease. That routine waits for ReleaseDelay and then calls Release(int), which
 * hands the object back to the pools and drops its entry. Clear empties the table and raises
 * _generation, which cancels the releases still waiting.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Places particle effects: spawns the template "Prefabs/Effect/" + name through the pools, attaches it,
/// plays its particles, hands out a running id and returns it to the pools when asked or after its
/// lifetime (from its particle systems and its animator). Ids start again at 1 after every scene.
/// </summary>
public class EffectMgr : KMonoSingleton<EffectMgr>
{
    public const float LoopingLifetime = 999f;
    public const float FallbackLifetime = 2f;

    private Dictionary<int, GameObject> dic_EffectObj = new();
    private int m_iUniqeID;
    /// <summary>Grows at every clear, so a release still waiting from the last scene never frees a new effect.</summary>
    private int _generation;

    public int LiveCount => dic_EffectObj.Count;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        PrefabLibrary.RegisterAll();
        dic_EffectObj = new Dictionary<int, GameObject>();
        return true;
    }

    /// <summary>
    /// Clear runs first, while the singleton still exists; the Release without arguments then ends
    /// the singleton itself.
    /// </summary>
    public void Terminate()
    {
        Clear();
        Release();
    }

    private GameObject? Spawn(string name)
    {
        if (AssetRegistry.IsNone(name)) return null;
        return ResourceMgr.Instance.SpawnGameObject("Prefabs/Effect/" + name);
    }

    /// <summary>
    /// Places the effect at the parent's origin and returns its id, or -1 if the name is none or
    /// the spawn fails. Ids start at 1, so -1 can't be a real one.
    /// </summary>
    public int LoadEffect(string name, Transform? parent, bool autoRelease = true, float lifeTime = -1f, EffectLoopType loopType = EffectLoopType.NONE, Action? callback = null)
    {
        var go = Spawn(name);
        if (go == null) return -1;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        ParticlePlay(go);
        int id = AddEffect(go);
        if (loopType != EffectLoopType.LOOP && autoRelease) StartCoroutine(AutoRelease(id, lifeTime, loopType, null));
        return id;
    }

    /// <summary>
    /// Sets the queue after the effect has been loaded, and only if it really was, so a failed load
    /// passes its -1 through.
    /// </summary>
    public int LoadEffect(EFFECT_RENDERQUEUETYPE queue, string name, Transform? parent, bool autoRelease = true, float lifeTime = -1f, EffectLoopType loopType = EffectLoopType.NONE)
    {
        int id = LoadEffect(name, parent, autoRelease, lifeTime, loopType);
        if (id != -1 && GetEffectObject(id) is { } go) SetParticleRenderQueue(go, (int)queue);
        return id;
    }

    /// <summary>
    /// Places the effect at a world position under this manager and gives back no id; the callback
    /// runs after the automatic release, so it isn't called when autoRelease is off or the type is
    /// LOOP.
    /// </summary>
    public void LoadEffect(string name, Vector3 position, bool autoRelease, float lifeTime, EffectLoopType loopType, Action? callback)
    {
        var go = Spawn(name);
        if (go == null) return;
        go.transform.SetParent(transform, true);
        go.transform.position = position;
        ParticlePlay(go);
        int id = AddEffect(go);
        if (loopType != EffectLoopType.LOOP && autoRelease) StartCoroutine(AutoRelease(id, lifeTime, loopType, callback));
    }

    public void LoadEffect(EFFECT_RENDERQUEUETYPE queue, string name, Vector3 position, bool autoRelease, float lifeTime, EffectLoopType loopType, Action? callback)
    {
        var go = Spawn(name);
        if (go == null) return;
        go.transform.SetParent(transform, true);
        go.transform.position = position;
        SetParticleRenderQueue(go, (int)queue);
        ParticlePlay(go);
        int id = AddEffect(go);
        if (loopType != EffectLoopType.LOOP && autoRelease) StartCoroutine(AutoRelease(id, lifeTime, loopType, callback));
    }

    public GameObject? GetEffectObject(int id) => dic_EffectObj.TryGetValue(id, out var go) ? go : null;

    public void Release(int id)
    {
        if (!dic_EffectObj.TryGetValue(id, out var go)) return;
        // The object may already have been destroyed, for example along with its parent, so only a
        // live one goes to the pools. The entry is removed either way.
        if (go != null && go.IsAlive) ResourceMgr.Instance.DestroyGameObject(go);
        dic_EffectObj.Remove(id);
    }

    /// <summary>
    /// Returns the object by reference and leaves dic_EffectObj alone. For an effect held under an
    /// id, use Release(int), which drops the entry too.
    /// </summary>
    public void Release(GameObject? go)
    {
        if (go != null) ResourceMgr.Instance.DestroyGameObject(go);
    }

    /// <summary>
    /// Mixes spaces: the position is local to the new parent, but the rotation is in world space.
    /// Scale goes back to 1, so call SetScale after this, not before.
    /// </summary>
    public void SetTransform(int id, Transform? parent, Vector3 localPosition, Quaternion rotation)
    {
        var go = GetEffectObject(id);
        if (go == null) return;
        go.transform.SetParent(parent, true);
        go.transform.localPosition = localPosition;
        go.transform.rotation = rotation;
        go.transform.localScale = Vector3.One;
    }

    public void SetScale(int id, Vector3 scale)
    {
        var go = GetEffectObject(id);
        if (go != null) go.transform.localScale = scale;
    }

    public float GetParticleSystemDuration(int id, EffectLoopType loopType) => GetParticleSystemDuration(GetEffectObject(id), loopType);

    /// <summary>The longest duration + start delay of the effect's systems (999 for a loop under NONE, 2 when nothing lasts).</summary>
    public float GetParticleSystemDuration(GameObject? go, EffectLoopType loopType)
    {
        if (go == null) return 0f;
        float longest = 0f;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Under ONESHOT or LOOP a looping system counts by its duration and delay like the
            // others. A duration of 3 with a delay of 0.5 gives 3.5.
            if (loopType == EffectLoopType.NONE && ps.loop) return LoopingLifetime;
            longest = MathF.Max(longest, ps.duration + ps.startDelay);
        }
        return longest <= 0f ? FallbackLifetime : longest;
    }

    public void Play(GameObject? go) => ParticlePlay(go);

    public void Stop(GameObject? go)
    {
        if (go == null) return;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(false, clear: true);
    }

    /// <summary>Every particle material of the effect gets the queue (each system its own copy).</summary>
    public void SetParticleRenderQueue(GameObject? go, int queue)
    {
        if (go == null) return;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
        {
            // Cloned before the change, because writing the queue to a shared material would move
            // other effects that use it.
            var m = ps.material.Clone();
            m.renderQueue = queue;
            ps.material = m;
        }
    }

    public void ParticlePlay(GameObject? go)
    {
        if (go == null) return;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Play(false);
    }

    public int AddEffect(GameObject go)
    {
        // Incremented before use, so the first id after a clear is 1. Ids aren't reused until the
        // next Clear, so a late release can't hit a newer effect.
        int id = ++m_iUniqeID;
        dic_EffectObj[id] = go;
        return id;
    }

    /// <summary>Destroys every live effect (they don't go back to the pools) and starts the ids again.</summary>
    public void Clear()
    {
        foreach (var go in dic_EffectObj.Values) if (go != null) GameObject.Destroy(go);
        dic_EffectObj.Clear();
        m_iUniqeID = 0;
        _generation++;
    }

    /// <summary>The wait before an automatic release: the given lifetime, or the derived one raised by the animator's clips.</summary>
    public float ReleaseDelay(int id, float lifeTime, EffectLoopType loopType)
    {
        float wait = lifeTime;
        // Exactly -1 asks for the derived time; any other value is used as given, and the
        // particles and animator are ignored.
        if (lifeTime == -1f)
        {
            wait = GetParticleSystemDuration(id, loopType);
            var animator = GetEffectObject(id)?.GetComponent<Animator>();
            if (animator != null)
                foreach (var clip in animator.GetCurrentAnimatorClipInfo(0))
                    if (wait < clip.length) wait = clip.length + 1f;
        }
        return wait;
    }

    private IEnumerator AutoRelease(int id, float lifeTime, EffectLoopType loopType, Action? callback)
    {
        // Remembered before the wait: after a Clear the ids restart at 1, so the same id may then
        // belong to a new effect. On a mismatch the routine ends without releasing or calling
        // back.
        int generation = _generation;
        float wait = ReleaseDelay(id, lifeTime, loopType);
        yield return new WaitForSeconds(wait);
        if (generation != _generation) yield break;
        Release(id);
        // Also runs when the effect was released by hand during the wait, as Release(int) simply
        // does nothing for an unknown id.
        callback?.Invoke();
    }
}
