/*
 * Builds small UI trees on a headless host, changes one thing, steps frames and judges the layout
 * pass in two ways. With UISystem.CheckLayout on, disagreements are counted in LayoutMismatches
 * and the first is described in FirstLayoutMismatch; the tests also compare canvas matrices or
 * positions themselves. The scene, UISystem and its check counters are static, so the constructor
 * clears them before each test and Dispose turns the check off. Each test steps the host before it
 * reads a position, so that the layout groups have placed their children.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.UI;

/// <summary>
/// The headless layout pass works out only what changed since the last pass: after every change a layout can see,
/// what it leaves (canvas matrices, a layout group's placement) must be what a walk over everything gives.
/// </summary>
public class HeadlessLayoutTests : IDisposable
{
    private readonly GameHost _host;

    /// <summary>
    /// The statics are cleared before the host is built, and Attach comes last because it needs the
    /// host. The mismatch count and text are cleared too, or one left by an earlier test could fail
    /// this one.
    /// </summary>
    public HeadlessLayoutTests()
    {
        SceneWorld.Reset();
        UISystem.Reset();
        _host = new GameHost(new HostOptions { Headless = true });
        UISystem.Attach(_host);
        UISystem.CheckLayout = true;
        UISystem.LayoutMismatches = 0;
        UISystem.FirstLayoutMismatch = null;
    }

    /// <summary>
    /// CheckLayout is static and outlives this instance, so leaving it on would carry the check
    /// into tests of other classes.
    /// </summary>
    public void Dispose()
    {
        UISystem.CheckLayout = false;
        _host.Dispose();
    }

    private static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 pos)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Takes the node's local origin through its canvas matrix, so a move of an ancestor shows here
    /// even while the node's own anchoredPosition stays the same.
    /// </summary>
    private static Vector2 CentreOf(RectTransform rt) => Vector2.Transform(Vector2.Zero, rt.CanvasMatrix);

    // Each change is one a layout depends on; the last column says where the watched leaf's centre must end up.
    public static TheoryData<string> Changes => new()
    {
        "panel moved", "panel turned", "panel scaled", "list spacing", "sibling grown", "sibling hidden", "sibling shown again",
        "leaf moved to the other panel", "order of the list changed", "layout group switched off", "node without rectangle between",
    };

    /// <summary>
    /// The watched leaf hangs below Second, which the list places after First, so a change can
    /// reach it through a parent or a sibling. Growing First from 40 to 140, for instance, must
    /// shift the leaf although nothing is written to Second or the leaf.
    /// </summary>
    [Theory, MemberData(nameof(Changes))]
    public void After_a_change_the_pass_leaves_what_a_whole_walk_gives(string change)
    {
        var root = new GameObject("Root");
        var rrt = root.AddComponent<RectTransform>();
        rrt.anchorMin = Vector2.Zero; rrt.anchorMax = Vector2.One; rrt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var panel = Node("Panel", root.transform, new(400, 600), new(50, 20));
        var list = panel.gameObject.AddComponent<ListLayoutGroup>();
        list.spacing = 10;
        var first = Node("First", panel.transform, new(100, 40), Vector2.Zero);
        var second = Node("Second", panel.transform, new(100, 40), Vector2.Zero);
        var leaf = Node("Leaf", second.transform, new(20, 20), new(5, 5));
        var other = Node("Other", root.transform, new(200, 200), new(-150, -300));
        // The position read next must be a settled one, or the first layout itself would pass for
        // the move the last assertion looks for.
        _host.StepFrames(3);
        Vector2 before = CentreOf(leaf);

        switch (change)
        {
            case "panel moved": panel.anchoredPosition += new Vector2(30, -40); break;
            case "panel turned": panel.transform.localEulerAngles = new Vector3(0, 0, 90); break;
            case "panel scaled": panel.transform.localScale = new Vector3(2, 2, 1); break;
            case "list spacing": list.spacing = 50; break;
            case "sibling grown": first.sizeDelta = new Vector2(100, 140); break;
            case "sibling hidden": first.gameObject.SetActive(false); break;
            case "sibling shown again":
                first.gameObject.SetActive(false);
                _host.StepFrames(2);
                // Read again while First is hidden: showing it brings the leaf back to its
                // starting place, which would equal the value taken before the switch.
                before = CentreOf(leaf);
                first.gameObject.SetActive(true);
                break;
            case "leaf moved to the other panel": leaf.transform.SetParent(other.transform, false); break;
            case "order of the list changed": second.transform.SetSiblingIndex(0); break;
            case "layout group switched off":
                list.enabled = false;
                first.sizeDelta = new Vector2(100, 140);
                // With the group off the list no longer places Second, so this written position is
                // what has to move the leaf.
                second.anchoredPosition = new Vector2(7, 7);
                break;
            case "node without rectangle between":
                var bare = new GameObject("Bare");
                bare.transform.SetParent(other.transform, false);
                leaf.transform.SetParent(bare.transform, false);
                _host.StepFrames(2);
                // Reparenting alone already moves the leaf, so the position is read again after
                // it. Only the shift of Other by 100 then counts, and it has to reach the leaf
                // through Bare, which is given no RectTransform.
                before = CentreOf(leaf);
                other.anchoredPosition += new Vector2(0, 100);
                break;
        }
        _host.StepFrames(2);

        Assert.True(UISystem.LayoutMismatches == 0, UISystem.FirstLayoutMismatch);
        // The watched leaf really went somewhere (the check is not comparing a pass that left everything alone).
        Assert.NotEqual(before, CentreOf(leaf));
    }

    [Fact]
    public void A_pass_with_nothing_changed_leaves_everything_as_it_was()
    {
        var root = new GameObject("Root");
        var rrt = root.AddComponent<RectTransform>();
        rrt.anchorMin = Vector2.Zero; rrt.anchorMax = Vector2.One; rrt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>();
        var panel = Node("Panel", root.transform, new(400, 600), new(50, 20));
        panel.gameObject.AddComponent<ListLayoutGroup>();
        var a = Node("A", panel.transform, new(100, 40), Vector2.Zero);
        _host.StepFrames(2);
        var m = a.CanvasMatrix;
        // A layout group writing what its child already holds marks nothing: the next passes find nothing to do.
        _host.StepFrames(5);
        Assert.Equal(m, a.CanvasMatrix);
        // A flag still set after the idle frames would mean that work was left over or that the
        // pass had marked it again itself.
        Assert.False(panel.gameObject.LayoutDirty || panel.gameObject.LayoutBelowDirty || a.gameObject.LayoutDirty);
        Assert.Equal(0, UISystem.LayoutMismatches);
    }
}
