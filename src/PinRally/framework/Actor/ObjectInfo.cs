using System.Numerics;

namespace PinRally;

/// <summary>What a pin keeps of itself: ids, name, where it was placed and whether it stands.</summary>
public class ObjectInfo : InfoBase
{
    public float mass;
    public Vector3 start_pos;
    public bool alive;

    public void Initialize(int id, int tableID, string name, float mass, float x, float y, float z)
    {
        ID = id;
        TableID = tableID;
        this.name = name;
        start_pos = new Vector3(x, y, z);
    }
}
