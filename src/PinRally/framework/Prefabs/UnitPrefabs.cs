/*
 * Builds the bowler out of boxes and a sphere, and separately the clips that move it. Register
 * ties each builder to its own path prefix, and both return null for any name but Bowler. The two
 * halves meet only through object names: the animation tracks address "Body" and "Body/Arm", so
 * renaming or reparenting those parts in Figure means changing the tracks in Clips too.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The animated characters' templates: a figure under "Prefabs/Player/" (body, head, bowling arm, a clip player
/// and a character controller) and its clips under "Prefabs/Animation/Player/" (an object carrying an
/// <see cref="AnimList"/>). Clip names are those the animation table's rows name.
/// </summary>
public static class UnitPrefabs
{
    public const string Bowler = "Bowler";

    public static void Register()
    {
        AssetRegistry.RegisterTemplatePrefix("Prefabs/Player/", path => Figure(path["Prefabs/Player/".Length..]));
        AssetRegistry.RegisterTemplatePrefix("Prefabs/Animation/Player/", path => Clips(path["Prefabs/Animation/Player/".Length..]));
    }

    private static GameObject? Figure(string name)
    {
        if (name != Bowler) return null;
        var root = new GameObject(name);
        var shirt = PrefabLibrary.Shared("mat_bowler_shirt", new Vector4(0.85f, 0.2f, 0.25f, 1f));
        var skin = PrefabLibrary.Shared("mat_bowler_skin", new Vector4(0.95f, 0.78f, 0.62f, 1f));
        var trousers = PrefabLibrary.Shared("mat_bowler_trousers", new Vector4(0.15f, 0.18f, 0.3f, 1f));
        // The legs fill y = 0 to 0.9, which puts the figure's origin at its feet. They hang from
        // the root, not the body, so they stay upright when the body leans.
        PrefabLibrary.Visual("Legs", new MeshBuilder().Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.34f, 0.9f, 0.22f), Vector4.One).ToMesh("bowler_legs"), trousers, root.transform);
        // The mesh starts at its own origin and rises 0.6, so the body turns about the hips, where
        // the next line places it.
        var body = PrefabLibrary.Visual("Body", new MeshBuilder().Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.44f, 0.6f, 0.26f), Vector4.One).ToMesh("bowler_body"), shirt, root.transform);
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var head = PrefabLibrary.Visual("Head", new MeshBuilder().Sphere(Vector3.Zero, 0.16f, 10, 14, _ => Vector4.One).ToMesh("bowler_head"), skin, body.transform);
        head.transform.localPosition = new Vector3(0f, 0.78f, 0f);
        // The box hangs from y = 0 down to -0.6, so the arm swings from the shoulder and not about
        // its middle.
        var arm = PrefabLibrary.Visual("Arm", new MeshBuilder().Box(new Vector3(0f, -0.3f, 0f), new Vector3(0.11f, 0.6f, 0.11f), Vector4.One).ToMesh("bowler_arm"), shirt, body.transform);
        arm.transform.localPosition = new Vector3(0.28f, 0.58f, 0f);
        root.AddComponent<CharacterController>();
        // The figure is built without clips; they come from the other template, so nothing is to
        // start by itself.
        root.AddComponent<Animation>().playAutomatically = false;
        return root;
    }

    private static GameObject? Clips(string name)
    {
        if (name != Bowler) return null;
        var holder = new GameObject(name + "_Clips");
        var list = holder.AddComponent<AnimList>();
        // The keys hold the full local position, not an offset, so 0.9 must match the height
        // Figure gives the body. The first and last keys are equal, so the loop has no jump.
        list._AnimClips.Add(new AnimationClip("Bowler_Idle", 2f, loop: true)
            .Add(new AnimationTrack("Body", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0f, 0.9f, 0f)), new Keyframe(1f, new Vector3(0f, 0.93f, 0f)), new Keyframe(2f, new Vector3(0f, 0.9f, 0f)))));
        // The arm goes back to -70 degrees at 0.5 s and through to 110 at 0.9 s, while the body
        // leans furthest at 0.8 s. Both tracks end at zero, the rest pose.
        list._AnimClips.Add(new AnimationClip("Bowler_Throw", 1.2f)
            .Add(new AnimationTrack("Body/Arm", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.5f, new Vector3(-70f, 0f, 0f)), new Keyframe(0.9f, new Vector3(110f, 0f, 0f)), new Keyframe(1.2f, Vector3.Zero)))
            .Add(new AnimationTrack("Body", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.8f, new Vector3(25f, 0f, 0f)), new Keyframe(1.2f, Vector3.Zero))));
        list._AnimClips.Add(new AnimationClip("Bowler_Hit", 0.6f)
            .Add(new AnimationTrack("Body", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.2f, new Vector3(-20f, 0f, 0f)), new Keyframe(0.6f, Vector3.Zero))));
        // Grows past full size to 1.1 and settles at exactly 1, so no scaling is left over.
        list._AnimClips.Add(new AnimationClip("Bowler_Appear", 0.8f)
            .Add(new AnimationTrack("", AnimatedProperty.LocalScale,
                new Keyframe(0f, new Vector3(0.01f)), new Keyframe(0.6f, new Vector3(1.1f)), new Keyframe(0.8f, Vector3.One))));
        // Unlike the throw and the hit, this ends away from the rest pose, at -90 degrees.
        list._AnimClips.Add(new AnimationClip("Bowler_Die", 1f)
            .Add(new AnimationTrack("", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(-90f, 0f, 0f)))));
        return holder;
    }
}
