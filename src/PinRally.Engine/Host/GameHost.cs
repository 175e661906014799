using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Engine.Host;

/// <summary>A drawing pass of a frame; passes run in ascending <see cref="Order"/> (world, effects, interface, overlay).</summary>
public sealed record RenderPass(int Order, string Name, Action Draw);

/// <summary>
/// The main loop at 30 frames per second: input, the fixed 0.02 s physics steps by an accumulator,
/// queued main-thread work, per-frame steps, drawing, end-of-frame work and a preference save.
/// Headless, frames step back to back with a fixed frame time of 1/30 s.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int WorldPass = 0, EffectPass = 100, InterfacePass = 200, OverlayPass = 1000;
    private const int MaxFixedStepsPerFrame = 8;

    private readonly List<RenderPass> _passes = new();
    private readonly List<Action> _frameHooks = new();
    // What a frame runs: copies made when a pass or hook is added or removed, so one may change the lists
    // mid-frame and the frame itself copies nothing.
    private RenderPass[] _passesToRun = Array.Empty<RenderPass>();
    private Action[] _hooksToRun = Array.Empty<Action>();
    private float _accumulator;
    private bool _quitNotified;

    public GameHost(HostOptions options, IGameWindow? window = null)
    {
        Options = options;
        Application.Reset();
        Window = window ?? (options.Headless
            ? new HeadlessWindow(options.WindowWidth, options.WindowHeight)
            : new RaylibWindow(options.WindowWidth, options.WindowHeight, options.Title, paced: !options.Unpaced));
        Application.isHeadless = Window.IsHeadless;
        World = SceneWorld.Current;
        Input.Input.Source = Window.Input;
        Current = this;
    }

    /// <summary>The running host (null outside a run).</summary>
    public static GameHost? Current { get; private set; }

    public HostOptions Options { get; }
    public IGameWindow Window { get; }
    public SceneWorld World { get; }
    public int FramesRun { get; private set; }

    /// <summary>
    /// Milliseconds the last frame spent on its own work (input, physics, updates, draw submission), up to the
    /// window's present and pacing wait.
    /// </summary>
    public double LastFrameWorkMilliseconds { get; private set; }
    public bool IsHeadless => Window.IsHeadless;

    public void AddRenderPass(RenderPass pass)
    {
        _passes.RemoveAll(p => p.Name == pass.Name);
        _passes.Add(pass);
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
        _passesToRun = _passes.ToArray();
    }

    public void RemoveRenderPass(string name)
    {
        _passes.RemoveAll(p => p.Name == name);
        _passesToRun = _passes.ToArray();
    }

    /// <summary>Work run at the start of every frame, before the per-frame steps (managers' per-frame pumps).</summary>
    public void AddFrameHook(Action hook)
    {
        _frameHooks.Add(hook);
        _hooksToRun = _frameHooks.ToArray();
    }

    /// <summary>Runs frames until the frame limit or a quit request (the close button asks the game first).</summary>
    public void Run()
    {
        while (!ShouldStop()) Frame();
        NotifyQuit();
    }

    private bool ShouldStop() =>
        Application.QuitRequested || (Options.Frames > 0 && FramesRun >= Options.Frames);

    /// <summary>The close button was pressed: the game decides (it asks first), or with no game hook the run ends.</summary>
    private void TakeCloseRequest()
    {
        if (!Window.TakeCloseRequest()) return;
        Log.Info("GameHost - the window's close button was pressed");
        var handler = Application.CloseRequestHandler;
        if (handler == null) { Application.Quit(); return; }
        try { handler(); }
        catch (Exception ex)
        {
            // A close that can't ask still closes: a window must never refuse its close button.
            Log.Error($"GameHost close request - {ex}");
            Application.Quit();
        }
    }

    private bool _minimized;

    /// <summary>One whole frame.</summary>
    public void Frame()
    {
        long workStart = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = Window.IsHeadless || Options.Unpaced ? 1f / 30f : Math.Clamp(Window.FrameTime, 0f, 0.25f);
        Time.frameCount++;
        Input.Input.ScreenHeight = Window.Height;
        Window.BeginFrame();
        Input.Input.Sample();
        TakeCloseRequest();
        // Minimising the window is the desktop's way of sending the game to the background.
        bool minimized = Window.IsMinimized;
        if (minimized != _minimized)
        {
            _minimized = minimized;
            NotifyPause(minimized);
        }

        Time.unscaledDeltaTime = dt;
        Time.realtimeSinceStartup += dt;
        float scaled = dt * Time.timeScale;
        Time.deltaTime = scaled;
        Time.time += scaled;

        if (Time.TakeFixedStepsAfresh()) _accumulator = 0f;
        _accumulator += scaled;
        int steps = 0;
        while (_accumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            World.FixedStep();
            _accumulator -= Time.FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame) _accumulator = 0f; // a long stall: drop the backlog
        // A busy frame reads the window's events between its stages too, so a quick click is not merged away.
        Window.PumpInput();

        MainThreadQueue.Drain();
        foreach (var hook in _hooksToRun)
        {
            try { hook(); } catch (Exception ex) { Log.Error($"GameHost frame hook - {ex}"); }
        }
        World.UpdateStep();
        Window.PumpInput();

        foreach (var pass in _passesToRun)
        {
            try { pass.Draw(); } catch (Exception ex) { Log.Error($"GameHost pass {pass.Name} - {ex}"); }
            Window.PumpInput();
        }
        World.GuiStep();

        FramesRun++;
        LastFrameWorkMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(workStart).TotalMilliseconds;
        bool last = Options.Frames > 0 && FramesRun >= Options.Frames;
        Window.EndFrame(last || Application.QuitRequested ? Options.ScreenshotPath : null);
        if (FramesRun == 1) ReportFirstFrame();
        World.EndOfFrame();

        if (PlayerPrefs.Store is FilePreferenceStore fs && fs.IsDirty) fs.SaveIfDue();
    }

    /// <summary>Says once how long after the process started the first frame was shown (start-up's figure).</summary>
    private static void ReportFirstFrame()
    {
        double ms;
        try { ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        Log.Info($"Host - first frame shown {ms:0} ms after the process started");
    }

    /// <summary>Steps frames without a window loop; tests and simulations.</summary>
    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds or the limit is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void NotifyPause(bool pause) => World.Notify(c => c.OnApplicationPause(pause));

    private void NotifyQuit()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        World.Notify(c => c.OnApplicationQuit());
        PlayerPrefs.Save();
    }

    public void Dispose()
    {
        NotifyQuit();
        Window.Dispose();
        if (Current == this) Current = null;
    }
}
