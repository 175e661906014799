using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>A headless run with a live screen manager and one screen loaded, and taps by control.</summary>
internal sealed class UITestRig : IDisposable
{
    private readonly GameTestWorld _world = new();

    public UITestRig(SceneID screen = SceneID.INGAME)
    {
        UISystem.Reset();
        UIMgr.ResetInstance();
        Mgr = UIMgr.Instance;
        Assert.True(Mgr.Initialize(null));
        UISystem.Attach(Host);
        Assert.True(Mgr.OnLoadUI(screen));
    }

    public GameHost Host => _world.Host!;
    public UIMgr Mgr { get; }
    public ScriptedInput Input => ((HeadlessWindow)Host.Window).Scripted;

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Presses and releases the pointer over an object's centre (through the real press routing).</summary>
    public void Tap(GameObject target)
    {
        Frames(1);
        var rt = target.GetComponent<RectTransform>()!;
        Input.PointerPosition = rt.ScreenCenter();
        Input.PointerDown = true; Frames(1);
        Input.PointerDown = false; Frames(1);
    }

    /// <summary>The device back key as the application root passes it on.</summary>
    public void Back()
    {
        Mgr.PopUIPopup(false);
        Frames(1);
    }

    public void Dispose()
    {
        Mgr.PopAllUIPopup();
        Mgr.UnLoadUI();
        GameAppHooks.OnBackKey = null;
        _world.Dispose();
    }
}
