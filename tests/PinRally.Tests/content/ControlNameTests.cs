using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.content;

/// <summary>
/// A screen finds its controls by name, the first of a name winning: a layout that repeats a control's name
/// leaves the second one unreachable (and the game reports it). Every screen and pop-up layout names each
/// control once.
/// </summary>
public class ControlNameTests
{
    /// <summary>The names a screen would register twice, walking the layout as the screens do.</summary>
    private static List<string> Repeated(GameObject root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var repeated = new List<string>();
        var stack = new Stack<GameObject>();
        stack.Push(root);
        void Take(GameObject o)
        {
            if (o.name.Contains("eff_", StringComparison.Ordinal) || !UIBase.IsControl(o)) return;
            if (!seen.Add(o.name)) repeated.Add(o.name);
        }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            Take(o);
            foreach (var ct in o.transform.Children)
            {
                if (ct.childCount > 0) stack.Push(ct.gameObject);
                else Take(ct.gameObject);
            }
        }
        return repeated;
    }

    [Fact]
    public void No_screen_or_pop_up_layout_repeats_a_control_name()
    {
        using var world = new GameTestWorld();
        // The screen manager registers what the layouts are built from; a test run before this one may not have.
        UISystem.Reset();
        UIMgr.ResetInstance();
        Assert.True(UIMgr.Instance.Initialize(null));
        var report = new List<string>();
        int layouts = 0;
        foreach (var path in LayoutFitTests.ScreenAndPopupLayouts())
        {
            var go = AssetRegistry.Instantiate(path);
            Assert.True(go != null, path + " does not load");
            foreach (var name in Repeated(go!).Distinct()) report.Add(path + ": " + name);
            GameObject.DestroyImmediate(go!);
            layouts++;
        }
        Assert.True(layouts > 40, "only " + layouts + " layouts were found");
        Assert.True(report.Count == 0, "repeated control names:\n" + string.Join("\n", report));
    }

    [Fact]
    public void The_lobby_entered_by_a_player_logs_no_repeated_control()
    {
        var errors = new List<string>();
        void Catch(LogLevel level, string line) { if (line.Contains("same Control", StringComparison.Ordinal) || line.Contains("already exists", StringComparison.Ordinal)) errors.Add(line); }
        Log.LineWritten += Catch;
        try
        {
            using var w = new GameTestWorld();
            Script.UI.Lobby.LobbyBoot.BootIntoLobby(w.Host!);
            w.Host!.StepFrames(5);
        }
        finally { Log.LineWritten -= Catch; }
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
