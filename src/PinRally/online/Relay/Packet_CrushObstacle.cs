/*
 * Carries an index, an item flag and two vectors, which the constructor builds from six floats,
 * velocity first and then torque.
 */
using System.Numerics;

namespace PinRally;

public class Packet_CrushObstacle
{
    public int index;
    public bool isItem;
    public Vector3 velocity;
    public Vector3 torque;

    public Packet_CrushObstacle() { }

    public Packet_CrushObstacle(int turnIndex, bool item, float vx, float vy, float vz, float tx, float ty, float tz)
    {
        index = turnIndex;
        isItem = item;
        velocity = new Vector3(vx, vy, vz);
        torque = new Vector3(tx, ty, tz);
    }
}
