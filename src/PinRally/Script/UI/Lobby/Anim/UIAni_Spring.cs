/*
 * Drives the position through a pass in which curTime rises from 0 to 1 while destPos alternates
 * between recoil points and the resting place. Play measures the flight and jumps to StartPos,
 * Process steps through s_phases, and OnceEvent restarts a looping pass with the distance Play
 * measured.
 */
using System.Numerics;

namespace PinRally;

/// <summary>
/// Flies in from <see cref="StartPos"/> and settles on its place with three recoils back towards where it
/// came from, of 20, 8 and 3 per cent of the distance.
/// </summary>
public class UIAni_Spring : UIAni_Base
{
    public Vector3 orgPos;
    public Vector3 destPos;
    public int curPhaseIndex;
    public Vector3 dir;
    public float orgDis;
    public Vector3 StartPos;

    private static readonly (float After, float Recoil)[] s_phases =
        { (0.3f, 0.2f), (0.5f, 0f), (0.6f, 0.08f), (0.7f, 0f), (0.8f, 0.03f), (0.9f, 0f) };

    public override void Start() => orgPos = Position;

    public override void Play()
    {
        base.Play();
        curPhaseIndex = 0;
        // Measured before Position is set to StartPos below, or the distance would be zero.
        var d = Position - StartPos;
        orgDis = d.Length();
        dir = orgDis > 0f ? d / orgDis : Vector3.Zero;
        destPos = orgPos;
        Position = StartPos;
    }

    public override void Process()
    {
        base.Process();
        Position = Approach(Position, destPos, Step);
        if (curPhaseIndex < s_phases.Length)
        {
            var (after, recoil) = s_phases[curPhaseIndex];
            if (curTime <= after) return;
            // The recoil counts from the present position: for a flight of 100 units, the first
            // phase sets a target 20 units back.
            destPos = recoil > 0f ? Position - dir * orgDis * recoil : orgPos;
            curPhaseIndex++;
            return;
        }
        if (curTime < 1f) return;
        Position = orgPos;
        isOnce = true;
        curTime = 0f;
    }

    public override void OnceEvent()
    {
        destPos = orgPos;
        curPhaseIndex = 0;
        Position = StartPos;
    }
}
