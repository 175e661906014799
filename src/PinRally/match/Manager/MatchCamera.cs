using System.Numerics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The match's hold on the GAME camera (through the camera manager): its pose, the ball follow after a throw,
/// the pull widening and a short shake. Keeps the pose itself too, for runs without a camera rig.
/// </summary>
internal static class MatchCamera
{
    public static Vector3 Position { get; private set; } = new(0f, 2.35f, -2.41f);
    public static Vector3 Rotation { get; private set; } = new(24.7f, 0f, 0f);
    public static float Fov { get; set; } = 45f;
    public static bool FollowIsReceive { get; private set; }
    public static float PullFov { get; set; }

    private static CameraMgr? Mgr => CameraMgr.Exists ? CameraMgr.Instance : null;

    /// <summary>The GAME camera's lens when a rig is up.</summary>
    public static Camera? Lens => Mgr?.GetActiveCamera() is InGameCamera ? Mgr.BaseCamera : null;

    public static bool IsWorking
    {
        get => Mgr?.m_bCameraWorking ?? false;
        set { if (Mgr != null) Mgr.m_bCameraWorking = value; }
    }

    public static void SetPose(Vector3 position, Vector3 eulerDegrees)
    {
        Position = position;
        Rotation = eulerDegrees;
        Mgr?.SetCameraPosition(eCameraType.GAME, position);
        Mgr?.SetCameraRotation(eCameraType.GAME, eulerDegrees);
    }

    /// <summary>Moves the camera, keeping its turn (the screens may have turned it since).</summary>
    public static void SetPosition(Vector3 position)
    {
        Position = position;
        Mgr?.SetCameraPosition(eCameraType.GAME, position);
    }

    public static void SetFov(float fov)
    {
        Fov = fov;
        Mgr?.SetCameraFOV(eCameraType.GAME, fov);
    }

    public static void SetFireFollowCam(BallObject? ball) => Mgr?.SetFireFollowCam(ball?.gameObject);
    public static void StartFireFollowCam() => Mgr?.StartFireFollowCam();
    public static void EndFireFollowCam() => Mgr?.EndFireFollowCam();
    public static void SetFireFollowIsReceive(bool flag) { FollowIsReceive = flag; Mgr?.SetFireFollowIsReceive(flag); }
    public static void ResetCamWorking() => Mgr?.ResetCamWorking();
    public static void Vibrate(float seconds) => Mgr?.Vibrate(eCameraType.GAME, seconds);

    public static void StartPull(BallObject? ball) => Mgr?.StartPullFOV(ball?.gameObject);
    public static void UpdatePull(float value) { PullFov = value; Mgr?.UpdatePullFOV(value); }
    public static void EndPull() { PullFov = 0f; Mgr?.EndPullFOV(); }
}
