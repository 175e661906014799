/*
 * Keeps one entity per id in a dictionary that registration fills and lookup reads. Registering
 * throws for an undefined type or an id already in use, and looking up an unknown id gives null,
 * which EventMgr takes as a receiver that cannot be reached.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The registry of entities by id, through which the message manager finds a telegram's receiver.</summary>
public class EntityMgr : KMonoSingleton<EntityMgr>
{
    private readonly Dictionary<int, BaseEntity> m_EntityDic = new();

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(1);
        return true;
    }

    public void Terminate() => Release();

    public int Count => m_EntityDic.Count;

    public void RegisterEntity(BaseEntity newEntity)
    {
        ArgumentNullException.ThrowIfNull(newEntity);
        if (newEntity.EntityType == ENTITY_TYPE.UNDEFINED) throw new InvalidOperationException("Entity Type is UNDEFINED");
        if (m_EntityDic.ContainsKey(newEntity.ID)) throw new InvalidOperationException("Entity instance already created");
        m_EntityDic.Add(newEntity.ID, newEntity);
    }

    public BaseEntity? GetEntityFromID(int id) => m_EntityDic.TryGetValue(id, out var e) ? e : null;

    public void RemoveEntity(BaseEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        // The reference check protects a later holder of the id: if A left and B registered as 7,
        // removing A again leaves B in place.
        if (m_EntityDic.TryGetValue(entity.ID, out var registered) && ReferenceEquals(registered, entity))
            m_EntityDic.Remove(entity.ID);
    }

    public void Reset() => m_EntityDic.Clear();
}
