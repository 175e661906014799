/*
 * Follows objects through the resource manager's pool: spawning by path, parking through
 * DestroyGameObject, reuse, and the clearing that destroys what is parked. Pools are keyed by the
 * object's name, not its path, which is why two templates here share the name "Crate". Each test
 * opens a GameTestWorld before it resets the manager, and the last one turns to the world
 * manager's refusals.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class ResourceMgrTests
{
    /// <summary>
    /// Counts runs of the first crate's factory. It is static and not reset between tests, so
    /// compare it before and after rather than with a fixed number.
    /// </summary>
    private static int s_builds;

    /// <summary>
    /// Resets the singleton first so that pools from an earlier test don't carry over. Only the
    /// first crate has a scale of 2, a collider and a body.
    /// </summary>
    private static ResourceMgr NewManager()
    {
        ResourceMgr.ResetInstance();
        var mgr = ResourceMgr.Instance;
        Assert.True(mgr.Initialize(null));
        AssetRegistry.RegisterTemplate("Prefabs/Test/Crate", () =>
        {
            s_builds++;
            var go = new GameObject("Crate");
            go.transform.localScale = new Vector3(2f, 2f, 2f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            return go;
        });
        AssetRegistry.RegisterTemplate("Prefabs/Other/Crate", () => new GameObject("Crate"));
        return mgr;
    }

    [Fact]
    public void MissingTemplateGivesNullAndCachesNothing()
    {
        using var world = new GameTestWorld();
        var mgr = NewManager();
        Assert.Null(mgr.SpawnGameObject("Prefabs/Test/Nothing"));
        Assert.Null(mgr.SpawnGameObject(""));
        Assert.Null(mgr.SpawnGameObject("0"));
        Assert.False(mgr.IsTemplateCached("Prefabs/Test/Nothing"));
    }

    [Fact]
    public void ReleasedObjectComesBackActiveTopLevelAtTheTemplatePose()
    {
        using var world = new GameTestWorld();
        var mgr = NewManager();
        var parent = new GameObject("Holder");
        var first = mgr.SpawnGameObject("Prefabs/Test/Crate")!;
        Assert.Equal("Crate", first.name);
        // Parent, pose, scale and velocity are all changed here, so that each one left over after
        // reuse would show.
        first.transform.SetParent(parent.transform, true);
        first.transform.position = new Vector3(3f, 4f, 5f);
        first.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        first.transform.localScale = new Vector3(7f, 7f, 7f);
        first.GetComponent<Rigidbody>()!.velocity = new Vector3(1f, 2f, 3f);

        mgr.DestroyGameObject(first);
        Assert.False(first.activeSelf);
        Assert.Equal(mgr.transform, first.transform.parent);
        // Parking the same object twice keeps one entry: it can't be handed out twice.
        mgr.DestroyGameObject(first);
        Assert.Equal(1, mgr.PoolCount("Crate"));

        // Taken just before the respawn: an equal count afterwards proves that the factory did not
        // run again.
        int builds = s_builds;
        var again = mgr.SpawnGameObject("Prefabs/Test/Crate")!;
        Assert.Same(first, again);
        Assert.Equal(builds, s_builds);
        Assert.True(again.activeInHierarchy);
        Assert.Null(again.transform.parent);
        Assert.Equal(Vector3.Zero, again.transform.position);
        Assert.Equal(Quaternion.Identity, again.transform.rotation);
        // The scale returns to the template's 2, neither the 7 set above nor a plain 1.
        Assert.Equal(new Vector3(2f, 2f, 2f), again.transform.localScale);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.velocity);

        // The pool is empty now, so the next spawn builds a new one.
        var third = mgr.SpawnGameObject("Prefabs/Test/Crate")!;
        Assert.NotSame(first, third);
        Assert.Equal(0, mgr.PoolCount("Crate"));
    }

    [Fact]
    public void PoolsAreByNameAndASceneClearEmptiesThem()
    {
        using var world = new GameTestWorld();
        var mgr = NewManager();
        var a = mgr.SpawnGameObject("Prefabs/Test/Crate")!;
        var b = mgr.SpawnGameObject("Prefabs/Other/Crate")!;
        mgr.DestroyGameObject(a);
        // Another path whose template has the same name shares the pool.
        Assert.Same(a, mgr.SpawnGameObject("Prefabs/Other/Crate"));

        // This object never came from a template, yet it is parked under its own name like the
        // others.
        var stray = new GameObject("Stray");
        mgr.DestroyGameObject(stray);
        Assert.Equal(1, mgr.PoolCount("Stray"));

        // Now b and the stray are parked while a is still handed out, so the clear must destroy
        // the first two and leave a alive.
        mgr.DestroyGameObject(b);
        mgr.Clear();
        Assert.False(b.IsAlive);
        Assert.False(stray.IsAlive);
        Assert.False(mgr.IsTemplateCached("Prefabs/Test/Crate"));
        Assert.Equal(0, mgr.PoolCount("Crate"));
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void WorldManagerRejectsAMissingObjectAndUnknownMap()
    {
        using var world = new GameTestWorld();
        NewManager();
        WorldMgr.ResetInstance();
        Assert.True(WorldMgr.Instance.Initialize(null));
        Assert.Throws<ArgumentNullException>(() => WorldMgr.Instance.AttachToRoot(null));
        // The table holds only 500000001, so looking up 123 finds no row.
        EngineTestTables.Load((typeof(WorldTable), new[] { EngineTestTables.Row(("index", 500000001), ("SceneName", "Test")) }));
        // Opened before the call so that its message is captured.
        using var log = new LogCapture();
        Assert.False(WorldMgr.Instance.ChangeWorld(123));
        Assert.True(log.Contains("ChangeWorld - worldID(123) - Table Null"));
        // A refused change leaves no world root behind.
        Assert.Null(WorldMgr.Instance.WorldRoot);
    }
}
