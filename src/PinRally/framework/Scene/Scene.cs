using PinRally.Engine.Assets;
using PinRally.Engine.Core;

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

    /// <summary>Loads the scene's screen.</summary>
    public virtual bool OnLoad()
    {
        if (!UIMgr.Instance.OnLoadUI(GetSceneID()))
        {
            Log.Error($"{GetSceneID()} Scene UI Load fail!!");
            return false;
        }
        return true;
    }

    /// <summary>Unloads the screen, empties the pools and frees unused assets.</summary>
    public virtual void OnUnLoad()
    {
        UIMgr.Instance.UnLoadUI();
        // The pools and the template cache belong to the scene being left.
        if (ResourceMgr.Exists) ResourceMgr.Instance.Clear();
        AssetRegistry.UnloadUnused();
        GC.Collect();
    }

    public virtual bool OnEnter() => UIMgr.Instance.OnEnter();

    public virtual void OnLeave()
    {
        UIMgr.Instance.OnLeave();
        if (EffectMgr.Exists) EffectMgr.Instance.Clear();
    }

    /// <summary>"NONE", "INTRO" and "GAME" for their ids, empty for the rest (used in the initialisation failure line).</summary>
    public static string SceneIDString(SceneID id) => id switch
    {
        SceneID.NONE => "NONE",
        SceneID.INTRO => "INTRO",
        SceneID.INGAME => "GAME",
        _ => "",
    };
}

/// <summary>The empty scene, current before the first switch and after a failed one.</summary>
public sealed class NullScene : Scene
{
    public override SceneID GetSceneID() => SceneID.NONE;
    public override bool Initialize() => true;
    public override bool OnLoad() => true;
    public override void OnUnLoad() { }
    public override void Terminate() { }
}
