using System.Numerics;

namespace PinRally;

/// <summary>One fixed obstacle of a stage (rotation in Euler degrees as stored).</summary>
public class Obstacle
{
    public int m_iObjectID;
    public Vector3 m_vPosition;
    public Vector3 m_vScale;
    public Vector3 m_vRotation;

    public void Initialize(int objectID, Vector3 position, Vector3 scale, Vector3 rotation)
    {
        m_iObjectID = objectID;
        m_vPosition = position;
        m_vScale = scale;
        m_vRotation = rotation;
    }
}
