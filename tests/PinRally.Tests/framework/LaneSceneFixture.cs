/*
 * Supplies the lane scene that physics and drawing tests share, from hand-written table rows and
 * the prefabs those rows name. LoadTables has to run first, because it resets ResourceMgr and
 * fills the tables; World, Rack and Ball can then be called in any order, and each spawns its
 * objects and returns them to the caller. Positions are in world units with z running down the
 * lane towards the pins.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Tests.framework;

/// <summary>A lane from a world row with a full rack of ten pins and a ball at its rest point, for physics and drawing tests.</summary>
internal static class LaneSceneFixture
{
    /// <summary>
    /// Tests look rows up by these numbers, so they have to stay equal to the index values given in
    /// LoadTables.
    /// </summary>
    public const int WorldRow = 500000001, PinRow = 300000001, BallRow = 300000101;
    public const float Length = 20.4f;

    public static void LoadTables()
    {
        ResourceMgr.ResetInstance();
        ResourceMgr.Instance.Initialize(null);
        // The names in the rows match the prefab paths spawned below: Lane_Test, Pin_Test and
        // Ball_Test. Columns not given here become zero or empty.
        EngineTestTables.Load(
            (typeof(WorldTable), new[]
            {
                EngineTestTables.Row(("index", WorldRow), ("SceneName", "Lane_Test"), ("SkyBoxName", "Sky_Day"), ("Width", 1.6f), ("MinZ", 0f), ("MaxZ", Length),
                    ("Position", new[] { 0f, 1.25f, -1.6f }), ("Rotate", new[] { 6f, 0f, 0f }), ("FOV", 38f)),
            }),
            (typeof(ObjectTable), new[]
            {
                EngineTestTables.Row(("index", PinRow), ("ObjectType", 2), ("ResourceName", "Pin_Test"), ("Mass", 1.5f), ("Scale", 1f)),
                EngineTestTables.Row(("index", BallRow), ("ObjectType", 1), ("ResourceName", "Ball_Test"), ("MaterialName", "Blue"), ("Mass", 6f), ("Scale", 1f)),
            }));
    }

    /// <summary>The standard rack's spots: rows of 1, 2, 3 and 4, head pin nearest.</summary>
    public static Vector3[] RackPositions(float d = Length)
    {
        const float dx = 0.44566396f, dz = 0.31508443f;
        var list = new List<Vector3>();
        // Row r holds r + 1 pins centred on x = 0, and rows get farther away as r grows. With the
        // default length the head pin is at z = 20.4 - 0.25 - 4 x 0.315 = 18.89, and the last row
        // is at 19.83 with x from -0.668 to 0.668.
        for (int r = 0; r < 4; r++)
            for (int b = 0; b <= r; b++)
                list.Add(new Vector3(b * dx - r * dx * 0.5f, 0.32f, d - 0.25f - (4 - r) * dz));
        return list.ToArray();
    }

    public static GameObject World() => ResourceMgr.Instance.SpawnGameObject("Prefabs/World/Lane_Test")!;

    /// <summary>
    /// Returns the pins in the order of RackPositions, so index 0 is the head pin.
    /// </summary>
    public static List<GameObject> Rack()
    {
        var pins = new List<GameObject>();
        foreach (var p in RackPositions())
        {
            var pin = ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/Pin_Test")!;
            pin.transform.position = p;
            pins.Add(pin);
        }
        return pins;
    }

    /// <summary>
    /// Without a position the ball goes to its rest point on the centre line near the start of the
    /// lane. It is turned half round about the vertical axis in either case.
    /// </summary>
    public static GameObject Ball(Vector3? at = null)
    {
        var ball = ResourceMgr.Instance.SpawnGameObject("Prefabs/Object/Ball_Test")!;
        ball.transform.position = at ?? new Vector3(0f, 0.175f, 0.6f);
        ball.transform.rotation = MathUtil.Euler(0f, 180f, 0f);
        return ball;
    }
}
