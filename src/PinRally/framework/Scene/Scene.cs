namespace PinRally;

/// <summary>A logical scene; one object per scene id, created once by the scene manager and reused on every visit.</summary>
public abstract class Scene
{
    public string name = "";
    public abstract SceneID GetSceneID();
    public virtual bool Initialize() => true;
    public virtual void Terminate() { }
    public virtual void OnUpdate() { }
    public virtual void Pause() { }
    public virtual void Resume() { }
    public virtual bool OnEvent(uint uID, object? param1, object? param2) => false;
    public virtual bool OnLoad() => true;
    public virtual void OnUnLoad() { }
    public virtual bool OnEnter() => true;
    public virtual void OnLeave() { }
}
