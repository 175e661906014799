using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The camera rigs under "Prefabs/Camera/" (each a rig with its camera on the child "Camera") and the two
/// opening camera moves ("Prefabs/Camera/Camera" for stages, "Prefabs/Camera/PVP_Camera" for league play).
/// </summary>
public static class CameraPrefabs
{
    public static void Register()
    {
        int ui = LayerMask.NameToLayer("UI");
        int everythingButUi = ~(1 << ui);
        AssetRegistry.RegisterTemplate("Prefabs/Camera/BaseCamera", () => Rig("BaseCamera", everythingButUi, CameraClearFlags.Skybox, 0f, "MainCamera", animator: true));
        AssetRegistry.RegisterTemplate("Prefabs/Camera/CustomCamera", () => Rig("CustomCamera", everythingButUi, CameraClearFlags.Skybox, -1f, null, animator: false));
        // The effects camera mirrors the active one; the effects pass draws the particles, so it sees no layer itself.
        AssetRegistry.RegisterTemplate("Prefabs/Camera/FxCamera", () => Rig("FxCamera", 0, CameraClearFlags.Nothing, 1f, null, animator: false));
        AssetRegistry.RegisterTemplate("Prefabs/Camera/UICamera", () => Rig("UICamera", 1 << ui, CameraClearFlags.Depth, 2f, null, animator: false, layer: ui));
        AssetRegistry.RegisterTemplate("Prefabs/Camera/UIGameScneCamera", () => Rig("UIGameScneCamera", 1 << ui, CameraClearFlags.Depth, 2f, null, animator: false, layer: ui));
        AssetRegistry.RegisterAsset("Prefabs/Camera/Camera", Opening("Camera", new Vector3(2.2f, 2.6f, -3.6f), new Vector3(18f, -25f, 0f), 2.2f));
        AssetRegistry.RegisterAsset("Prefabs/Camera/PVP_Camera", Opening("PVP_Camera", new Vector3(0f, 4.5f, 9f), new Vector3(40f, 0f, 0f), 2.6f));
    }

    public static GameObject Rig(string name, int mask, CameraClearFlags clear, float depth, string? tag, bool animator, int layer = 0)
    {
        var rig = new GameObject(name) { layer = layer };
        var child = new GameObject("Camera") { layer = layer };
        if (tag != null) child.tag = tag;
        child.transform.SetParent(rig.transform, false);
        var cam = child.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 150f;
        cam.cullingMask = mask;
        cam.clearFlags = clear;
        cam.depth = depth;
        cam.backgroundColor = new Vector4(0.08f, 0.09f, 0.13f, 1f);
        if (animator)
        {
            var a = rig.AddComponent<Animator>();
            a.enabled = false;
        }
        return rig;
    }

    /// <summary>An opening move of the camera child: from an overview back to the throw pose (its local origin).</summary>
    public static AnimatorController Opening(string name, Vector3 fromOffset, Vector3 fromEuler, float seconds)
    {
        var clip = new AnimationClip("Opening", seconds)
            .Add(new AnimationTrack("Camera", AnimatedProperty.LocalPosition, new Keyframe(0f, fromOffset), new Keyframe(seconds * 0.35f, fromOffset * 0.85f), new Keyframe(seconds, Vector3.Zero)))
            .Add(new AnimationTrack("Camera", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, fromEuler), new Keyframe(seconds, Vector3.Zero)));
        var idle = new AnimationClip("Idle", 0.1f, loop: true)
            .Add(new AnimationTrack("Camera", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero)));
        return new AnimatorController(name).AddState("Opening", clip, isDefault: true).AddState("Idle", idle);
    }
}
