/*
 * Extends the pose stream with linear and angular velocity so that a pin's copy can run ahead of
 * the last packet. ReadStream sets the start and end of a blend, and Follow advances along it each
 * frame until the next packet replaces both. Intervals are measured on the local clock, and
 * serverTime is not used.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The pin's view: it also streams the velocities, and the copy blends toward the received position pushed on
/// by one packet interval of velocity (extrapolation), turning toward the received rotation.
/// </summary>
public class NetworkTransformView_Pin : NetworkTransformView
{
    public float lastSynchronizationTime;
    public float syncDelay;
    public float syncTime;
    public Vector3 syncStartPosition;
    public Vector3 syncEndPosition;

    public override float[] WriteStream()
    {
        var p = transform.position;
        var q = transform.rotation;
        // Without a body zeros are sent, keeping the 13 values ReadStream requires.
        var v = r?.velocity ?? Vector3.Zero;
        var w = r?.angularVelocity ?? Vector3.Zero;
        return [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z];
    }

    public override void ReadStream(float[] values, double serverTime)
    {
        if (values.Length < 13) return;
        nextPos = new Vector3(values[0], values[1], values[2]);
        nextRot = Normalised(new Quaternion(values[3], values[4], values[5], values[6]));
        velocity = new Vector3(values[7], values[8], values[9]);
        angularVelocity = new Vector3(values[10], values[11], values[12]);
        syncTime = 0f;
        float now = Time.time;
        // Must be taken before the stamp below is overwritten. With 0.1 s between packets, x = 5
        // and a velocity of 2, the blend ends at 5.2.
        syncDelay = now - lastSynchronizationTime;
        lastSynchronizationTime = now;
        syncEndPosition = nextPos + velocity * syncDelay;
        syncStartPosition = r?.position ?? transform.position;
        isUpdate = true;
    }

    public override void Follow(float dt)
    {
        if (!isUpdate) return;
        syncTime += dt;
        float t = syncDelay > 0f ? syncTime / syncDelay : 1f;
        transform.position = Vector3.Lerp(syncStartPosition, syncEndPosition, Math.Clamp(t, 0f, 1f));
        // Turns from the current rotation by a share of what remains: 0.2 at dt = 0.02, all of it
        // from 0.1 s up.
        transform.rotation = Quaternion.Slerp(transform.rotation, nextRot, Math.Clamp(10f * dt, 0f, 1f));
        if (r != null && !r.isKinematic)
        {
            r.velocity = velocity;
            r.angularVelocity = angularVelocity;
        }
    }
}
