/*
 * Checks that a camera's mapping from world to screen and back agrees with itself and keeps the
 * expected axes. Each test resets the scene, opens a headless 540 by 960 host and then builds a
 * camera, because the expected pixels depend on that window size. The theory sends a world point
 * to the screen and returns it by two routes, a ray and a depth; the other test pins the centre,
 * the directions and the top edge.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;

namespace PinRally.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    private static Camera MakeCamera(Vector3 at, Vector3 euler, float fov)
    {
        // The tag is what lets the last test find this camera through Camera.main.
        var go = new GameObject("Cam") { tag = "MainCamera" };
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Each row holds the camera position, its angles in degrees, the field of view and a world
    /// point. The point must be in front of the camera and inside the window, or the range checks
    /// fail before the inverse is tested.
    /// </summary>
    public static IEnumerable<object[]> Points() => new[]
    {
        new object[] { new Vector3(0f, 1.2f, -1.6f), new Vector3(20f, 0f, 0f), 45f, new Vector3(0f, 0.32f, 18.9f) },
        new object[] { new Vector3(0f, 1.2f, -1.6f), new Vector3(20f, 0f, 0f), 45f, new Vector3(0.3f, 0.175f, 1.5f) },
        new object[] { new Vector3(-2.02f, 2.08f, 13.43f), new Vector3(14.439f, 27.59f, 0f), 38f, new Vector3(0.3f, 0.3f, 19.5f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ScreenPointAndRayAreInverses(Vector3 at, Vector3 euler, float fov, Vector3 world)
    {
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = 540, WindowHeight = 960 });
        var cam = MakeCamera(at, euler, fov);
        Vector3 screen = cam.WorldToScreenPoint(world);
        // Z is the depth in front of the camera, and ScreenToWorldPoint below needs it to find the
        // point again.
        Assert.True(screen.Z > 0f);
        Assert.InRange(screen.X, 0f, 540f);
        Assert.InRange(screen.Y, 0f, 960f);
        var ray = cam.ScreenPointToRay(screen);
        // The ray through the pixel passes through the point, and depth brings it back.
        Vector3 toPoint = world - ray.origin;
        // The dot product is the distance along the ray only if the direction has length 1, so the
        // next check also fails for a direction that isn't normalised.
        float along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Fact]
    public void ProjectionKeepsTheGamesAxes()
    {
        SceneWorld.Reset();
        using var host = new GameHost(new HostOptions { Headless = true, WindowWidth = 540, WindowHeight = 960 });
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 60f);
        // Looking down +z: +x is right on screen, +y is up, the centre is the middle of the window.
        Assert.Equal(new Vector2(270f, 480f), new Vector2(cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).X, cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)).Y));
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).Y > 480f);
        // The top edge of the window is half the field of view up.
        float top = 5f * MathF.Tan(30f * MathUtil.Deg2Rad);
        // At depth 5 with a vertical field of view of 60 degrees, half the height is 5 * tan 30°,
        // about 2.89, which must land on pixel row 960.
        Assert.Equal(960f, cam.WorldToScreenPoint(new Vector3(0f, top, 5f)).Y, 2);
        Assert.Same(cam, Camera.main);
    }
}
