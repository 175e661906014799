using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>Holds its animator in "Stop" for the first 10 seconds of the scene, then plays "MyAnimation".</summary>
public class PlayRandomAnim : Component
{
    public Animator? m_Animator;
    private float _sceneStart;

    public override void Start()
    {
        m_Animator = gameObject.GetComponent<Animator>();
        _sceneStart = Time.time;
    }

    public override void Update() => m_Animator?.Play(Time.time - _sceneStart < 10f ? "Stop" : "MyAnimation");
}
