namespace PinRally.Engine.Core;

/// <summary>
/// A scene load spread over frames: progress climbs to 0.9 and holds there until activation is allowed; the
/// next frame after that the old scene is unloaded and the load is done.
/// </summary>
public sealed class AsyncSceneLoad
{
    private readonly SceneWorld _world;
    private readonly int _framesToLoad;
    private int _framesDone;

    internal AsyncSceneLoad(SceneWorld world, string sceneName, int framesToLoad)
    {
        _world = world;
        SceneName = sceneName;
        _framesToLoad = Math.Max(1, framesToLoad);
    }

    public string SceneName { get; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : Math.Min(0.9f, 0.9f * _framesDone / _framesToLoad);

    /// <summary>Advanced once per frame by the world.</summary>
    internal bool Step()
    {
        if (isDone) return true;
        if (_framesDone < _framesToLoad) { _framesDone++; return false; }
        if (!allowSceneActivation) return false;
        _world.LoadScene(SceneName);
        isDone = true;
        return true;
    }
}
