using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Makes the object actors of a match, gives each an id (from 200001, never reused in a run), keeps
/// them by id, steps them every frame and every physics step, and removes them. Outside a relay
/// connection it also strips the relay's synchronisation components from the objects it makes.
/// The match's ball, pin and obstacle forms sit in its own part of this class.
/// </summary>
public partial class CharacterMgr : KMonoSingleton<CharacterMgr>
{
    public const int CHARACTER_START_INDEX = 100000;
    public const int OBJECT_START_INDEX = 200000;

    /// <summary>The relay's synchronisation components, removed in this order when no relay is up.</summary>
    private static readonly string[] s_networkScripts =
    {
        "NetworkObjectReceiver", "NetworkTransformView", "NetworkTransformView_Pin", "SmoothSyncView", "RelayTransformView", "RelayTransformViewClassic", "NetworkView",
    };

    protected int characterIndex = CHARACTER_START_INDEX;
    protected int objectActorIndex = OBJECT_START_INDEX;
    protected Dictionary<int, ObjectActor> dic_objectActorPool = new();
    private readonly List<ObjectActor> _stepList = new();

    public int ObjectActorCount => dic_objectActorPool.Count;
    public IReadOnlyDictionary<int, ObjectActor> ObjectActors => dic_objectActorPool;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        dic_objectActorPool = new Dictionary<int, ObjectActor>();
        dic_characterPool = new Dictionary<int, Character>();
        infoMgr = new CharacterInfoMgr();
        SetHideFlags(0);
        return true;
    }

    public void Terminate()
    {
        ClearObjectActor();
        foreach (var id in dic_characterPool.Keys.ToList()) RemoveCharacter(id);
        Release();
    }

    /// <summary>The next object-actor id; an attempt that makes no actor still uses its id.</summary>
    protected int NextObjectActorId() => ++objectActorIndex;

    public ObjectActor CreateObjectActor(int tableID, ENTITY_TYPE type) => CreateObjectActor<ObjectActor>(tableID, type, null, strip: false);

    /// <summary>Makes, loads and registers an object actor of type <typeparamref name="T"/>; tags it and strips relay components on request.</summary>
    public T CreateObjectActor<T>(int tableID, ENTITY_TYPE type, string? tag, bool strip) where T : ObjectActor, new()
    {
        int id = NextObjectActorId();
        var actor = new T();
        actor.SetEntityType(type, id);
        actor.Initialize(transform, tableID);
        dic_objectActorPool[id] = actor;
        if (tag != null && actor.GameObject != null) actor.GameObject.tag = tag;
        if (strip && actor.GameObject != null) UpdatePhoton(actor.GameObject);
        return actor;
    }

    /// <summary>Wraps an existing scene object (a relay replica) as an object actor and registers it.</summary>
    public T WrapObjectActor<T>(GameObject? sceneObject, int tableID, ENTITY_TYPE type, string? tag, bool strip) where T : ObjectActor, new()
    {
        int id = NextObjectActorId();
        var actor = new T();
        actor.SetEntityType(type, id);
        actor.Initialize(transform, sceneObject, tableID);
        dic_objectActorPool[id] = actor;
        if (tag != null && actor.GameObject != null) actor.GameObject.tag = tag;
        if (strip && actor.GameObject != null) UpdatePhoton(actor.GameObject);
        return actor;
    }

    /// <summary>Poses an actor in world space (position, rotation, local scale).</summary>
    public static void PlaceActor(Actor? actor, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (actor?.Transform == null) return;
        actor.SetPosition(position);
        actor.SetRotation(rotation);
        actor.SetScale(scale);
    }

    public void RemoveObjectActor(int id)
    {
        if (!dic_objectActorPool.TryGetValue(id, out var actor)) return;
        actor.Terminate();
        dic_objectActorPool.Remove(id);
    }

    public void ClearObjectActor()
    {
        foreach (var actor in dic_objectActorPool.Values.ToList()) actor.Terminate();
        dic_objectActorPool.Clear();
    }

    public void ClearPinObject() => ClearOfType(ENTITY_TYPE.BOWLING_PIN);
    public void ClearBallObject() => ClearOfType(ENTITY_TYPE.BALL);

    private void ClearOfType(ENTITY_TYPE type)
    {
        var ids = dic_objectActorPool.Where(p => p.Value.EntityType == type).Select(p => p.Key).ToList();
        foreach (var id in ids) RemoveObjectActor(id);
    }

    public ObjectActor? FindObjectActor(int id) => dic_objectActorPool.TryGetValue(id, out var a) ? a : null;

    /// <summary>The actor whose forwarding component sits on the object or on its direct parent.</summary>
    public ObjectActor? FindObjectActorToGameObject(GameObject? sceneObject)
    {
        if (sceneObject == null) return null;
        var mono = sceneObject.GetComponent<GameActorMono>() ?? sceneObject.transform.parent?.gameObject.GetComponent<GameActorMono>();
        return mono == null ? null : FindObjectActor(mono.ID);
    }

    public List<ObjectActor> FindObjectActorToTypeList(ENTITY_TYPE type) =>
        dic_objectActorPool.Values.Where(a => a.EntityType == type).ToList();

    public static void ChangeActorGameObject(Actor? actor, GameObject? sceneObject) => actor?.ChangeGameObject(sceneObject);

    /// <summary>Strips the relay's synchronisation components while no relay connection is up.</summary>
    public void UpdatePhoton(GameObject? sceneObject)
    {
        if (!NetworkMgr.Instance.isConnecting) DestroyNetworkScript(sceneObject);
    }

    public static void DestroyNetworkScript(GameObject? sceneObject)
    {
        if (sceneObject == null) return;
        foreach (var typeName in s_networkScripts)
        {
            var c = sceneObject.Components.FirstOrDefault(x => x.IsAlive && x.GetType().Name == typeName);
            if (c != null) GameObject.Destroy(c);
        }
    }

    public override void Update()
    {
        // Step a copy: an actor may be removed by another actor's step.
        _stepList.Clear();
        _stepList.AddRange(dic_objectActorPool.Values);
        foreach (var a in _stepList)
        {
            try { a.OnUpdate(); }
            catch (Exception ex) { Log.Error($"CharacterMgr - OnUpdate {a.ID} - {ex}"); }
        }
        StepCharacters(c => c.OnUpdate(), "OnUpdate");
    }

    public override void FixedUpdate()
    {
        _stepList.Clear();
        _stepList.AddRange(dic_objectActorPool.Values);
        foreach (var a in _stepList)
        {
            try { a.OnPhysicsStep(); }
            catch (Exception ex) { Log.Error($"CharacterMgr - OnPhysicsStep {a.ID} - {ex}"); }
        }
        StepCharacters(c => c.OnPhysicsStep(), "OnPhysicsStep");
    }

    public override void LateUpdate()
    {
        _stepList.Clear();
        _stepList.AddRange(dic_objectActorPool.Values);
        foreach (var a in _stepList) a.OnLateStep();
        StepCharacters(c => c.OnLateStep(), "OnLateStep");
    }
}
