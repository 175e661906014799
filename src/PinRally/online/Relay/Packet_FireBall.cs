/*
 * Holds the values of one throw in a flat record; the empty constructor leaves the time at 0.
 */
namespace PinRally;

/// <summary>One throw as the thrower fired it; `time` is stamped when the record is made.</summary>
public class Packet_FireBall
{
    public int index;
    public E_BALL_CONTROL control;
    public float fireAngle;
    public float firePower;
    public float fireSpin;
    public float hitRate;
    public int userShotStatus;
    public long time;
    public float ballPosX;

    public Packet_FireBall() { }

    /// <summary>
    /// The arguments run in a different order from the fields, and neighbouring floats swapped by
    /// mistake still compile.
    /// </summary>
    public Packet_FireBall(int turnIndex, E_BALL_CONTROL eControl, float posX, float angle, int shotStatus, float power, float spin, float rate)
    {
        index = turnIndex;
        control = eControl;
        ballPosX = posX;
        fireAngle = angle;
        userShotStatus = shotStatus;
        firePower = power;
        fireSpin = spin;
        hitRate = rate;
        // UTC ticks of 100 ns, read from this machine's clock.
        time = DateTime.UtcNow.Ticks;
    }
}
