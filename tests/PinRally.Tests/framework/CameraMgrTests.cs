/*
 * Drives the camera manager inside a headless test world and checks rigs, ball follow, field of
 * view, shake and pointer picking. Each test makes the world first and then calls Setup, which
 * starts the manager afresh. Some steps are run by the host as whole frames (StepFrames), while
 * the follow tests call PhysicsStep on the active camera directly to compare every step with a
 * formula. The scene's objects, the manager instance and the static ball probe are shared state,
 * which is why the order of these calls matters.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class CameraMgrTests
{
    /// <summary>
    /// Both managers are singletons that outlive a test, so they are reset before either is used,
    /// and resources are initialized ahead of the cameras. Callers need a live GameTestWorld.
    /// </summary>
    private static CameraMgr Setup()
    {
        ResourceMgr.ResetInstance();
        CameraMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // The probe is static and may still hold a closure over an earlier test's ball.
        BaseCamera.MainBallProbe = null;
        var mgr = CameraMgr.Instance;
        Assert.True(mgr.Initialize(null));
        return mgr;
    }

    [Fact]
    public void StartUpMakesTheRigsAndTheEffectsCameraMirrorsTheActiveOne()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        Assert.NotNull(mgr.BaseCamera);
        Assert.Same(mgr.GetCamera(eCameraType.GAME)!.GetCameraObj(), mgr.MainCameraRig);
        Assert.False(mgr.GetCamera(eCameraType.CUSTOM)!.GetCameraObj()!.activeSelf);

        // The plain COMMON controller reports zero: the effects rig sits at the origin, unturned.
        mgr.CreateCamera(eCameraType.COMMON);
        Assert.True(mgr.SetActiveCamera(eCameraType.COMMON, null));
        // Moves GAME while COMMON is active. The effects rig must stay at zero, as it mirrors the
        // active camera and not the last one moved.
        mgr.SetCameraPosition(eCameraType.GAME, new Vector3(1f, 2f, 3f));
        world.Host!.StepFrames(1);
        Assert.Equal(Vector3.Zero, mgr.FXCAMERA!.GetCameraObj()!.transform.position);

        // GAME after COMMON: the shared main rig stays active and the effects rig follows its camera.
        var owner = new GameObject("Owner");
        Assert.True(mgr.SetActiveCamera(eCameraType.GAME, owner.transform));
        Assert.True(mgr.MainCameraRig!.activeSelf);
        Assert.Same(owner.transform, mgr.GetActiveCamera()!.Owner);
        mgr.SetCameraRotation(eCameraType.GAME, new Vector3(10f, 20f, 0f));
        mgr.SetCameraFOV(eCameraType.GAME, 40f);
        world.Host.StepFrames(1);
        Assert.Equal(40f, mgr.FXCAMERA.GetCameraComp()!.fieldOfView);
        // This is the position given to GAME while it was inactive, so it was kept until the
        // camera became active.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), mgr.FXCAMERA.GetCameraObj()!.transform.position) < 1e-4f);
        Assert.Equal(20f, mgr.FXCAMERA.GetCameraObj()!.transform.eulerAngles.Y, 2);

        // Interface cameras follow ChangeUICamera.
        Assert.Same(mgr.UICAMERA, mgr.UICAMERA);
        var lobbyUi = mgr.UICAMERA;
        mgr.ChangeUICamera(true);
        Assert.NotSame(lobbyUi, mgr.UICAMERA);
        mgr.ChangeUICamera(false);
        Assert.Same(lobbyUi, mgr.UICAMERA);

        // No LOBBY camera is made in this test. Switching to it must return false and asking for
        // its position must give zero, each with a log line and neither with an exception.
        using var log = new LogCapture();
        Assert.False(mgr.SetActiveCamera(eCameraType.LOBBY, null));
        Assert.Equal(Vector3.Zero, mgr.GetCameraPosition(eCameraType.LOBBY));
        Assert.True(log.Contains("CameraMgr - SetActiveCamera fail"));
        Assert.True(log.Contains("CameraMgr - GetCameraPosition Fail"));
    }

    /// <summary>
    /// The rows start with gaps of 0.6 and 3.6 and move the ball by 0.04 and 0.1 a step. Over 500
    /// steps the ball travels 20 and 50 units, to take the camera through catching up, keeping
    /// distance and stopping.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f, 0.04f)]
    [InlineData(-1f, 2.6f, 0.1f)]
    public void BallFollowCatchesUpThenKeepsItsDistanceUntilTheStopDepth(float cameraZ, float ballZ, float perStep)
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.SetActiveCamera(eCameraType.GAME, null);
        mgr.SetCameraPosition(eCameraType.GAME, new Vector3(0f, 1.5f, cameraZ));
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 0.175f, ballZ);
        mgr.SetFireFollowCam(ball);
        var cam = mgr.GetActiveCamera()!;
        // The distance kept is measured along z alone; the difference in height between camera and
        // ball plays no part.
        float d = ballZ - cameraZ;
        Assert.Equal(d, cam.FireTargetDis, 4);
        mgr.StartFireFollowCam();

        var rig = mgr.MainCameraRig!.transform;
        for (int step = 0; step < 500; step++)
        {
            float bz = ballZ + perStep * (step + 1);
            ball.transform.position = new Vector3(0.1f, 0.175f, bz);
            // Rig, arrival flag and camera are read before the step, since the formulas below
            // start from the old state. The step on which the camera arrives is therefore still
            // judged by the catching-up rule.
            float rigBefore = rig.position.Z;
            bool arrivedBefore = cam.IsArrival;
            float camZ = mgr.BaseCamera!.transform.position.Z;
            cam.PhysicsStep();
            // First row, with rig and camera at 0: the ball at 0.64 is more than 0.6 ahead, so the
            // rig goes to 0.064. With the ball at 0.68 it goes to 0.064 + 0.0616 = 0.1256. At 0.72
            // the gap is 0.5944, under 0.6, and the rig holds still.
            if (!arrivedBefore)
            {
                // Catching up: a fifth of a step's worth of the gap each physics step (k = 0.02 x 5).
                if (bz - rigBefore > d) Assert.Equal(camZ + (bz - camZ) * 0.1f, rig.position.Z, 3);
                else Assert.Equal(rigBefore, rig.position.Z, 5);
            }
            else if (bz - d < BaseCamera.FollowStopDepth)
            {
                // After arrival there is no more easing: the rig sits exactly d behind the ball
                // and takes over its x of 0.1. Once that would bring it to the stop depth, the
                // last branch expects it to stay put.
                Assert.Equal(bz - d, rig.position.Z, 4);
                Assert.Equal(0.1f, rig.position.X, 4);
            }
            else Assert.Equal(rigBefore, rig.position.Z, 5);
        }
        Assert.True(cam.IsArrival);
        // The last move may pass the stop depth slightly, so 0.3 is allowed.
        Assert.True(rig.position.Z <= BaseCamera.FollowStopDepth + 0.3f);
        // The follow must leave the height alone, although the ball is at 0.175.
        Assert.Equal(1.5f, rig.position.Y, 4);
    }

    [Fact]
    public void EndingAFollowWhileTheBallRunsArmsTheGlideToTheEndMarker()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.SetActiveCamera(eCameraType.GAME, null);
        mgr.SetCameraPosition(eCameraType.GAME, new Vector3(0f, 1.5f, 0f));
        mgr.SetCameraRotation(eCameraType.GAME, new Vector3(15f, 20f, 0f));
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 0.175f, 1f);
        bool running = true;
        // The closure reads the running variable at each call, so changing it later in the test
        // changes what the cameras are told.
        BaseCamera.MainBallProbe = () => (running, ball.transform.position);
        mgr.SetFireFollowCam(ball);
        mgr.StartFireFollowCam();

        // Without the lane's marker the follow goes on.
        mgr.EndFireFollowCam();
        Assert.True(mgr.GetActiveCamera()!.IsFireFollow);

        var group = new GameObject("TriggerGroup");
        var marker = new GameObject("FollowCamEnd_Target");
        marker.transform.SetParent(group.transform, false);
        // Set after parenting, as a world position. Nothing hands the marker to the manager: its
        // being in the scene is enough for the next EndFireFollowCam.
        marker.transform.position = new Vector3(0.5f, 1.4f, 6f);
        mgr.EndFireFollowCam();
        var cam = mgr.GetActiveCamera()!;
        Assert.False(cam.IsFireFollow);
        Assert.Same(marker.transform, cam.EndMarker);
        // Ball at z 1 less camera at z 0. The straight-line distance would be about 1.66, so this
        // too is a distance along z.
        Assert.Equal(1f, cam.StopTargetDis, 4);

        var rig = mgr.MainCameraRig!.transform;
        // The glide ends by clearing EndMarker; the cap of 40 steps keeps a glide that never ends
        // from hanging the test.
        for (int i = 0; i < 40 && cam.EndMarker != null; i++)
        {
            ball.transform.position += new Vector3(0f, 0f, 0.3f);
            float x0 = rig.position.X;
            cam.PhysicsStep();
            // Each step covers a tenth of the sideways gap that is left: 0, 0.05, 0.095 and so on
            // towards 0.5. The step that clears the marker is left out, as it may not keep to
            // this.
            if (cam.EndMarker != null) Assert.Equal(x0 + (0.5f - x0) * 0.1f, rig.position.X, 4);
        }
        Assert.Null(cam.EndMarker);
        // The glide levelled the yaw out and kept the pitch.
        Assert.True(MathUtil.DeltaAngle(0f, rig.eulerAngles.Y) is > -3f and < 3f, $"yaw {rig.eulerAngles.Y}");
        Assert.InRange(rig.eulerAngles.X, 10f, 20f);

        // A ball that has finished ends the next follow at once.
        running = false;
        // The marker is still in the scene, yet with the ball finished no glide may be armed: the
        // follow ends and EndMarker stays null.
        mgr.SetFireFollowCam(ball);
        mgr.StartFireFollowCam();
        mgr.EndFireFollowCam();
        Assert.False(cam.IsFireFollow);
        Assert.Null(cam.EndMarker);
    }

    [Fact]
    public void PullWideningEasesBackAndAPullNeverStartsFromAWidenedView()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.SetActiveCamera(eCameraType.GAME, null);
        mgr.SetCameraFOV(eCameraType.GAME, 45f);
        world.Host!.StepFrames(1);
        var cam = mgr.BaseCamera!;
        mgr.StartPullFOV(null);
        mgr.UpdatePullFOV(3f);
        // The pull adds to the resting view: 45 + 3 = 48.
        Assert.Equal(48f, cam.fieldOfView, 4);

        // The ease-back removes 1/30, 2/30, 3/30 ... degrees at 30 frames a second and ends on its 13th pass.
        mgr.EndPullFOV();
        // Starts at 1 because EndPullFOV makes the first pass itself. After n passes n(n+1)/60
        // degrees are gone: 2.6 after 12, and 3.03 after 13, which covers the 3 added.
        int passes = 1;
        while (mgr.addFov > 0f && passes < 40) { world.Host!.StepFrames(1); passes++; }
        Assert.Equal(13, passes);
        Assert.Equal(45f, cam.fieldOfView, 4);

        // A new pull half way through an ease-back still widens from 45, not from the eased value.
        mgr.StartPullFOV(null);
        mgr.UpdatePullFOV(6f);
        mgr.EndPullFOV();
        // With the pass made by EndPullFOV that is four passes, so (1+2+3+4)/30 = 0.33 of the 6
        // degrees are gone and the view is still about 50.67 wide when the new pull starts.
        world.Host!.StepFrames(3);
        mgr.StartPullFOV(null);
        Assert.Equal(45f, mgr.org_fov, 3);

        // A glide of the field of view arrives on its target, within the tolerance, and stops.
        world.Host.StepFrames(30);
        mgr.MoveFov(30f);
        world.Host.StepFrames(12);
        Assert.Equal(30f, cam.fieldOfView, 3);
    }

    [Fact]
    public void ShakeAlternatesAndEndsWhereItStarted()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.SetActiveCamera(eCameraType.GAME, null);
        mgr.SetStayCamera(eCameraType.GAME, true);
        world.Host!.StepFrames(1);
        var rig = mgr.MainCameraRig!.transform;
        var rest = new Vector3(0.5f, 1.5f, -1f);
        rig.position = rest;
        mgr.Vibrate(eCameraType.GAME, 0.2f);
        // The first entry is taken before any frame runs: Vibrate alone must not move the rig.
        var offsets = new List<float> { Vector3.Distance(rig.position, rest) };
        for (int i = 0; i < 10; i++) { world.Host!.StepFrames(1); offsets.Add(Vector3.Distance(rig.position, rest)); }
        Assert.Equal(0f, offsets[0], 5);
        // The shake may reach 0.05 on each axis, so the farthest corner is 0.05 x √3, about 0.087,
        // from rest.
        Assert.True(offsets[1] > 0f && offsets[1] <= 0.05f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(0f, offsets[2], 5);
        // Exact equality, without tolerance: ten frames at 30 a second outlast the 0.2 s shake,
        // and no drift may be left.
        Assert.Equal(rest, rig.position);
    }

    [Fact]
    public void PointerPickIgnoresTriggersAndFarObjects()
    {
        using var world = new GameTestWorld();
        var mgr = Setup();
        mgr.SetActiveCamera(eCameraType.GAME, null);
        mgr.SetStayCamera(eCameraType.GAME, true);
        mgr.SetCameraPosition(eCameraType.GAME, Vector3.Zero);
        // The trigger zone is the nearest thing on the ray at z 2 and the far box lies at z 25, so
        // the pick must pass over the first and fall short of the second.
        var zone = new GameObject("Zone") { layer = LayerMask.NameToLayer("Trigger") };
        zone.transform.position = new Vector3(0f, 0f, 2f);
        var z = zone.AddComponent<BoxCollider>();
        z.isTrigger = true;
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0f, 0f, 25f);
        far.AddComponent<BoxCollider>();
        // The pointer at the centre of the window looks straight down +z.
        var input = ((Engine.Host.HeadlessWindow)world.Host!.Window).Scripted;
        input.PointerPosition = new Vector2(270f, 480f);
        // The frame lets the input system take up the scripted pointer before the pick.
        world.Host!.StepFrames(1);
        Assert.Null(mgr.GetScreenToWorldObject(eCameraType.GAME));
        // The full ray keeps to the default layers, which hold the trigger volume.
        Assert.Equal("Zone", mgr.GetScreenToWorldRay(eCameraType.GAME).gameObject?.name);
        var near = new GameObject("Near");
        near.transform.position = new Vector3(0f, 0f, 10f);
        near.AddComponent<SphereCollider>();
        // The sphere is found behind the zone, and without another frame. At z 10 it is in reach
        // where z 25 was not.
        Assert.Equal("Near", mgr.GetScreenToWorldObject(eCameraType.GAME)?.name);
    }
}
