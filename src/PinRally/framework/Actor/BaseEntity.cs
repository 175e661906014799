namespace PinRally;

/// <summary>The id and kind every actor carries.</summary>
public class BaseEntity
{
    protected int m_ID = -1;
    protected ENTITY_TYPE m_eEntityType = ENTITY_TYPE.UNDEFINED;

    public BaseEntity() { }
    public BaseEntity(ENTITY_TYPE type, int id) { SetEntityType(type, id); }

    public int ID => m_ID;
    public ENTITY_TYPE EntityType => m_eEntityType;

    public void SetEntityType(ENTITY_TYPE type, int id)
    {
        m_eEntityType = type;
        m_ID = id;
    }

    /// <summary>A message delivered to the actor; none is handled here.</summary>
    public virtual bool HandleMessage(ref Telegram telegram) => false;

    public virtual void OnUpdate() { }
}
