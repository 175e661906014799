using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The on-screen advert of this build: a full-screen card with a countdown, drawn over everything, holding
/// the game's input until it ends.
/// </summary>
public sealed class AdvertScreen
{
    private const string PassName = "AdvertScreen";
    private readonly float _until;
    private readonly float _seconds;
    private readonly bool _closable;

    private AdvertScreen(float seconds, bool closable)
    {
        _seconds = seconds;
        _closable = closable;
        _until = Time.realtimeSinceStartup + seconds;
    }

    public static bool Showing { get; private set; }

    private static AdvertScreen? s_current;

    public static AdvertScreen? Show(float seconds, bool closable = false)
    {
        s_current?.Hide();
        var screen = new AdvertScreen(seconds, closable);
        s_current = screen;
        Showing = true;
        Engine.Input.Input.Enabled = false;
        GameHost.Current?.AddRenderPass(new RenderPass(GameHost.OverlayPass - 1, PassName, screen.Draw));
        return screen;
    }

    /// <summary>
    /// Takes down whatever advert is on screen: the services that showed it are going away (their countdown
    /// would never end it, and the game's input would stay held).
    /// </summary>
    public static void HideCurrent() => s_current?.Hide();

    public void Hide()
    {
        if (s_current != this && s_current != null) return;
        s_current = null;
        Showing = false;
        Engine.Input.Input.Enabled = true;
        GameHost.Current?.RemoveRenderPass(PassName);
    }

    /// <summary>The close box in the top right corner (rewarded adverts): pressed this frame, or the back key.</summary>
    public bool ClosePressed()
    {
        if (!_closable) return false;
        // The advert holds the game's input; only its own close box reads it.
        Engine.Input.Input.Enabled = true;
        try
        {
            if (Engine.Input.Input.GetKeyDown(Engine.Input.KeyCode.Escape)) return true;
            if (!Engine.Input.Input.GetMouseButtonDown(0)) return false;
            var (x, y, size) = CloseBox();
            var p = Engine.Input.Input.PointerPosition;
            return p.X >= x && p.X <= x + size && p.Y >= y && p.Y <= y + size;
        }
        finally { Engine.Input.Input.Enabled = false; }
    }

    private static (float X, float Y, float Size) CloseBox()
    {
        float size = Math.Max(32, ImmediateGui.ScreenHeight / 16f);
        return (ImmediateGui.ScreenWidth - size - 12, 12, size);
    }

    private void Draw()
    {
        int w = ImmediateGui.ScreenWidth, h = ImmediateGui.ScreenHeight;
        float left = Math.Max(0f, _until - Time.realtimeSinceStartup);
        ImmediateGui.Box(0, 0, w, h, new Vector4(0.05f, 0.07f, 0.12f, 0.96f));
        ImmediateGui.Box(w * 0.1f, h * 0.3f, w * 0.8f, h * 0.3f, new Vector4(0.95f, 0.8f, 0.2f, 1f));
        string title = "ADVERT";
        int size = Math.Max(18, h / 18);
        ImmediateGui.Label((w - ImmediateGui.MeasureText(title, size)) / 2f, h * 0.38f, size, title, new Vector4(0.1f, 0.1f, 0.1f, 1f));
        string count = left.ToString("0", CultureInfo.InvariantCulture) + " s";
        int small = Math.Max(14, h / 32);
        ImmediateGui.Label((w - ImmediateGui.MeasureText(count, small)) / 2f, h * 0.5f, small, count, new Vector4(0.1f, 0.1f, 0.1f, 1f));
        if (_closable)
        {
            var (x, y, bs) = CloseBox();
            ImmediateGui.Box(x, y, bs, bs, new Vector4(0.8f, 0.2f, 0.2f, 1f));
            ImmediateGui.Label(x + bs * 0.3f, y + bs * 0.15f, (int)(bs * 0.7f), "X", new Vector4(1f, 1f, 1f, 1f));
        }
        ImmediateGui.Box(w * 0.1f, h * 0.6f - 8, w * 0.8f * (1f - left / Math.Max(_seconds, 0.01f)), 8, new Vector4(0.2f, 0.7f, 0.3f, 1f));
    }
}
