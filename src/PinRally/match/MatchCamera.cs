using System.Numerics;

namespace PinRally;

/// <summary>
/// The match's hold on the GAME camera: its pose, the ball follow after a throw and a short shake.
/// The match scene's camera rig reads these every frame.
/// </summary>
internal static class MatchCamera
{
    public static Vector3 Position { get; private set; } = new(0f, 2.35f, -2.41f);
    public static Vector3 Rotation { get; private set; } = new(24.7f, 0f, 0f);
    public static float Fov { get; set; } = 45f;
    public static bool IsWorking { get; set; }
    public static BallObject? Follow { get; private set; }
    public static bool FollowIsReceive { get; private set; }
    public static float ShakeTime { get; private set; }
    public static float PullFov { get; set; }

    public static void SetPose(Vector3 position, Vector3 eulerDegrees)
    {
        Position = position;
        Rotation = eulerDegrees;
    }

    public static void SetFireFollowCam(BallObject? ball) => Follow = ball;
    public static void EndFireFollowCam() => Follow = null;
    public static void SetFireFollowIsReceive(bool flag) => FollowIsReceive = flag;
    public static void ResetCamWorking() => IsWorking = false;
    public static void Vibrate(float seconds) => ShakeTime = Math.Max(ShakeTime, seconds);
    public static void Tick(float dt) => ShakeTime = Math.Max(0f, ShakeTime - dt);
}
