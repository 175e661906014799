/*
 * Builds a complete bowling lane from code and supplies the sky boxes. Build takes the size from
 * the map table or the defaults, and Lane then makes the drawn meshes, the invisible colliders,
 * the sea for one named lane and, through BuildTriggers, the trigger volumes. Drawn and solid
 * parts are separate objects that agree only because both are placed from the same half width,
 * gutter width and length, so a change to one usually needs the same change in the other. Sky
 * stands apart and only picks colours by name.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The templates under "Prefabs/World/": a lane built from the map row that names it (its width and its
/// length, MaxZ - MinZ) with the approach, foul line, target arrows, gutters, pin deck, pit, kickbacks,
/// the lane's trigger volumes under "TriggerGroup" and the camera's end marker. The foul line is at z = 0
/// and the lane runs to z = length; the lane surface is y = 0.
/// </summary>
public static class WorldPrefabs
{
    /// <summary>
    /// Used when the table has no row for the lane or the row's size is too small to build from.
    /// </summary>
    public const float DefaultWidth = 1.6f;
    public const float DefaultLength = 20.4f;
    /// <summary>
    /// Lane and BuildTriggers each work out the outer edge from this, so the troughs, walls and
    /// gutter volumes move together when it changes.
    /// </summary>
    public const float GutterWidth = 0.3f;
    public const float GutterDepth = 0.09f;

    public static readonly Vector4 LaneWood = new(0.86f, 0.66f, 0.40f, 1f);
    public static readonly Vector4 LaneWoodDark = new(0.78f, 0.57f, 0.33f, 1f);
    public static readonly Vector4 DeckWood = new(0.93f, 0.77f, 0.52f, 1f);
    public static readonly Vector4 GutterColor = new(0.28f, 0.30f, 0.34f, 1f);
    public static readonly Vector4 PitColor = new(0.06f, 0.06f, 0.08f, 1f);
    public static readonly Vector4 ApproachColor = new(0.70f, 0.52f, 0.32f, 1f);
    public static readonly Vector4 FoulLineColor = new(0.85f, 0.1f, 0.1f, 1f);
    public static readonly Vector4 ArrowColor = new(0.2f, 0.2f, 0.55f, 1f);
    public static readonly Vector4 WallColor = new(0.20f, 0.24f, 0.36f, 1f);

    /// <summary>
    /// Gives null when the table is not found or no row matches. The match is exact, case included,
    /// and the first of several rows wins.
    /// </summary>
    public static WorldTable? RowNaming(string sceneName) =>
        KDataTableMgr.Instance.FindEx<KWorldTable>()?.Rows.FirstOrDefault(r => r.m_szSceneName == sceneName);

    public static GameObject Build(string sceneName)
    {
        var row = RowNaming(sceneName);
        // A width of 0.5 or less, such as an unfilled 0, falls back to 1.6.
        float width = row != null && row.m_fWidth > 0.5f ? row.m_fWidth : DefaultWidth;
        // Only the difference counts: a row from 5 to 23 gives a lane from 0 to 18. A span of 2 or
        // less, or a reversed one, falls back to 20.4.
        float length = row != null && row.m_fMaxZ - row.m_fMinZ > 2f ? row.m_fMaxZ - row.m_fMinZ : DefaultLength;
        return Lane(sceneName, width, length);
    }

    public static GameObject Lane(string name, float width, float length)
    {
        var root = new GameObject(name);
        int world = LayerMask.NameToLayer("World");
        float hw = width * 0.5f;
        float outer = hw + GutterWidth;
        // The lighter deck boards cover the last 2.4 units. With the default size hw is 0.8, outer
        // 1.1 and deckStart 18.
        float deckStart = length - 2.4f;
        var mat = PrefabLibrary.Shared("Lane", Vector4.One);

        // Boards run down the lane in two shades, darker every other one.
        var lane = new MeshBuilder();
        int boards = 20;
        for (int i = 0; i < boards; i++)
        {
            // Both edges are computed from the index instead of being added up, so one board's
            // right edge equals the next one's left and no gap opens. At the default width a board
            // is 0.08 wide.
            float x0 = -hw + width * i / boards, x1 = -hw + width * (i + 1) / boards;
            var c = i % 2 == 0 ? LaneWood : LaneWoodDark;
            lane.AddQuad(new(x0, 0f, 0f), new(x0, 0f, deckStart), new(x1, 0f, deckStart), new(x1, 0f, 0f), c);
            lane.AddQuad(new(x0, 0f, deckStart), new(x0, 0f, length), new(x1, 0f, length), new(x1, 0f, deckStart), i % 2 == 0 ? DeckWood : Vector4.Lerp(DeckWood, LaneWoodDark, 0.3f));
        }
        // Foul line and the target arrows.
        lane.AddQuad(new(-hw, 0.002f, -0.03f), new(-hw, 0.002f, 0.03f), new(hw, 0.002f, 0.03f), new(hw, 0.002f, -0.03f), FoulLineColor);
        for (int a = -3; a <= 3; a++)
        {
            // Seven arrows in a V pointing down the lane: the middle one at z = 5.65, the
            // outermost at 4.6. Dividing by 8 keeps the outer ones off the edges, at x = ±0.6 on a
            // lane 1.6 wide. They lie 0.002 above the boards so the surfaces do not coincide.
            float x = a * width / 8f, z = 4.6f + (3 - MathF.Abs(a)) * 0.35f;
            lane.AddQuad(new(x - 0.04f, 0.002f, z - 0.12f), new(x, 0.002f, z + 0.12f), new(x + 0.04f, 0.002f, z - 0.12f), new(x, 0.002f, z - 0.06f), ArrowColor);
        }
        // Approach behind the foul line.
        lane.AddQuad(new(-outer, 0f, -4f), new(-outer, 0f, 0f), new(outer, 0f, 0f), new(outer, 0f, -4f), ApproachColor);
        for (int d = -2; d <= 2; d++)
            lane.Box(new Vector3(d * width / 6f, 0.001f, -1.5f), new Vector3(0.05f, 0.002f, 0.05f), ArrowColor);
        // The polished boards mirror the pins and the ball: a reflection drawn for the viewer each frame.
        var polish = PrefabLibrary.Shared("LaneSurface", Vector4.One);
        // Shared hands every lane the same material, so this runs only while the property is
        // missing; otherwise building another lane would clear a reflection texture already in
        // use.
        if (!polish.HasProperty("_ReflectionTex"))
        {
            polish.SetTexture("_ReflectionTex", null);
            polish.SetFloat("_Reflectivity", LaneReflectivity);
        }
        var laneVis = PrefabLibrary.Visual("LaneSurface", lane.ToMesh("Lane"), polish, root.transform);
        laneVis.layer = world;
        laneVis.AddComponent<RealtimeReflection>().m_TextureResolution = LaneReflectionSize;

        // Gutters, kickbacks, pit and back cushion.
        var frame = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            // Centre line of the gutter, ±0.95 at the default width.
            float gx = side * (hw + GutterWidth * 0.5f);
            // Half the 0.02 thickness is taken off the centre, so the top face lies exactly at
            // -GutterDepth, level with the gutter collider.
            frame.Box(new Vector3(gx, -GutterDepth - 0.01f, length * 0.5f), new Vector3(GutterWidth, 0.02f, length), GutterColor);
            // The low side wall runs from z = -2 to the lane's end with its inner face on the
            // outer edge; the next box is the higher kickback, from 1.1 before the end to 2.1
            // beyond it.
            frame.Box(new Vector3(side * (outer + 0.04f), 0.15f, length * 0.5f - 1f), new Vector3(0.08f, 0.3f, length + 2f), WallColor);
            frame.Box(new Vector3(side * (outer + 0.04f), 0.45f, length + 0.5f), new Vector3(0.08f, 0.9f, 3.2f), WallColor);
        }
        frame.Box(new Vector3(0f, -0.31f, length + 0.9f), new Vector3(2f * outer, 0.02f, 1.8f), PitColor);
        frame.Box(new Vector3(0f, 0.3f, length + 1.85f), new Vector3(2f * outer + 0.16f, 1.2f, 0.1f), PitColor);
        // Masking panel above the pins.
        frame.Box(new Vector3(0f, 1.25f, length - 0.2f), new Vector3(2f * outer + 0.16f, 0.35f, 0.06f), new Vector4(0.15f, 0.35f, 0.75f, 1f));
        // Uses the plain material, not the polished one, so the reflection settings stay on the
        // lane surface.
        var frameVis = PrefabLibrary.Visual("LaneFrame", frame.ToMesh("LaneFrame"), mat, root.transform);
        frameVis.layer = world;

        // Solid colliders.
        Solid(root, "LaneFloor", new Vector3(0f, -0.25f, length * 0.5f - 2f), new Vector3(width, 0.5f, length + 4f), "Lane", world);
        // Widens the floor out to the gutters' outer edges from z = -4 to -1. Its top is at y = 0
        // like the lane floor's, so there is no step where they overlap.
        Solid(root, "Approach", new Vector3(0f, -0.25f, -2.5f), new Vector3(2f * outer, 0.5f, 3f), "Lane", world);
        foreach (float side in new[] { -1f, 1f })
        {
            // The collider is 0.5 thick but its top is at -GutterDepth, where the drawn trough is.
            Solid(root, side < 0 ? "GutterL" : "GutterR", new Vector3(side * (hw + GutterWidth * 0.5f), -GutterDepth - 0.25f, length * 0.5f), new Vector3(GutterWidth, 0.5f, length + 0.2f), "Gutter", world);
            // Walls are thicker and taller than they look, so a flying pin never slips out of the lane.
            var wall = Solid(root, side < 0 ? "KickbackL" : "KickbackR", new Vector3(side * (outer + 0.25f), 0.9f, length * 0.5f + 1f), new Vector3(0.5f, 2.4f, length + 6f), "Wall", world);
            // Adds nothing when the named type does not exist, so the wall is solid either way.
            PrefabLibrary.AddByName(wall, "TriggerController", "triggerType", "NONE");
        }
        Solid(root, "PitFloor", new Vector3(0f, -0.57f, length + 0.9f), new Vector3(2f * outer, 0.5f, 1.9f), "Pit", world);
        // The front face is at length + 1.8, flush with the drawn back plate; the extra depth lies
        // behind it.
        var cushion = Solid(root, "BackCushion", new Vector3(0f, 0.7f, length + 2.2f), new Vector3(2f * outer + 1f, 2.6f, 0.8f), "Pit", world);
        // Anything that still gets out lands here instead of falling for ever.
        Solid(root, "CatchFloor", new Vector3(0f, -1.3f, length * 0.5f), new Vector3(12f, 1f, length + 14f), "Pit", world);
        PrefabLibrary.AddByName(cushion, "TriggerController", "triggerType", "NONE");

        // Tied to this exact name; a renamed harbour lane would lose its sea.
        if (name == "Lane_Harbor") Water(root, outer, length);
        BuildTriggers(root, width, length);
        return root;
    }

    /// <summary>How much of the mirrored view the lane shows, and the size of the picture drawn for it.</summary>
    public const float LaneReflectivity = 0.25f;
    public const int LaneReflectionSize = 512;

    /// <summary>The harbour lane's sea on both sides: a grid the waves move every frame, on the water layer.</summary>
    private static void Water(GameObject root, float outer, float length)
    {
        // The waves need vertices to move, so each side is a grid of 24 by 24 quads and not one
        // large quad.
        const int cells = 24;
        const float side = 6f;
        var sea = PrefabLibrary.Shared("Sea", new Vector4(0.12f, 0.36f, 0.55f, 1f));
        foreach (float sign in new[] { -1f, 1f })
        {
            var grid = new MeshBuilder();
            var colour = new Vector4(1f, 1f, 1f, 1f);
            // Each patch starts 0.3 outside the gutter and is 6 wide: at the default width x runs
            // from -7.4 to -1.4 on the left and 1.4 to 7.4 on the right. In z it reaches 4 past
            // both ends of the lane.
            float x0 = sign < 0 ? -outer - 0.3f - side : outer + 0.3f, z0 = -4f, depth = length + 8f;
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                {
                    float xa = x0 + side * i / cells, xb = x0 + side * (i + 1) / cells;
                    float za = z0 + depth * j / cells, zb = z0 + depth * (j + 1) / cells;
                    grid.AddQuad(new(xa, 0f, za), new(xa, 0f, zb), new(xb, 0f, zb), new(xb, 0f, za), colour);
                }
            var water = PrefabLibrary.Visual(sign < 0 ? "SeaL" : "SeaR", grid.ToMesh("sea"), sea, root.transform);
            // The sea level is set on the transform, so the grid's own vertices stay around y = 0.
            water.transform.localPosition = new Vector3(0f, -0.6f, 0f);
            water.layer = RealtimeReflection.WaterLayer;
            water.AddComponent<GerstnerWavesScript>();
        }
    }

    /// <summary>
    /// Makes an invisible box collider with its centre and full size in the lane's space. Nothing
    /// is drawn, so the visible shape must be built separately; all solids get the same friction.
    /// </summary>
    private static GameObject Solid(GameObject root, string name, Vector3 center, Vector3 size, string tag, int layer)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = center;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.friction = 0.12f;
        return go;
    }

    /// <summary>The lane's volumes: where the camera follow starts and ends, mid and end of lane, gutters, misses.</summary>
    private static void BuildTriggers(GameObject root, float width, float length)
    {
        var group = new GameObject("TriggerGroup");
        group.transform.SetParent(root.transform, false);
        float hw = width * 0.5f;
        float outer = hw + GutterWidth;
        int trigger = LayerMask.NameToLayer("Trigger");

        // Each volume carries its kind as text in a LaneVolume, whatever AddByName manages to add
        // afterwards. The callers pass the kind and the enumeration member separately, so the two
        // must be kept in step by hand.
        GameObject Volume(string name, string kind, Vector3 center, Vector3 size)
        {
            var go = new GameObject(name) { layer = trigger };
            go.transform.SetParent(group.transform, false);
            go.transform.localPosition = center;
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = true;
            go.AddComponent<LaneVolume>().Kind = kind;
            return go;
        }

        // Spans both gutters, so a ball that leaves the boards early still passes through it.
        PrefabLibrary.AddByName(Volume("FollowCamStart", "FOLLOW_START", new(0f, 0.3f, 1.6f), new(2f * outer, 0.8f, 0.4f)), "FollowCamTrigger", "followType", "START");
        PrefabLibrary.AddByName(Volume("FollowCamEnd", "FOLLOW_END", new(0f, 0.3f, length - 4.5f), new(2f * outer, 0.8f, 0.4f)), "FollowCamTrigger", "followType", "END");
        // Covers the lane from 35% to 65% of its length, z = 7.14 to 13.26 by default, and only
        // the boards, not the gutters.
        PrefabLibrary.AddByName(Volume("LaneMid", "ARRIVE_LANE_MID", new(0f, 0.3f, length * 0.5f), new(width, 0.8f, length * 0.3f)), "TriggerController", "triggerType", "ARRIVE_LANE_MID");
        // Covers the last 3.2 units, so it begins 0.8 before the deck boards.
        PrefabLibrary.AddByName(Volume("LaneEnd", "ARRIVE_LANE_END", new(0f, 0.3f, length - 1.6f), new(width, 0.8f, 3.2f)), "TriggerController", "triggerType", "ARRIVE_LANE_END");
        PrefabLibrary.AddByName(Volume("LaneEndMiss", "REMOVE_LANE_END_FX", new(0f, 0.3f, length + 0.25f), new(2f * outer, 1f, 0.3f)), "TriggerController", "triggerType", "REMOVE_LANE_END_FX");
        // Fills the back of the pit from length + 1.3 to length + 1.8, where the cushion's face
        // begins.
        PrefabLibrary.AddByName(Volume("PitEnd", "REMOVE_OBJECT", new(0f, 0.1f, length + 1.55f), new(2f * outer, 1.4f, 0.5f)), "TriggerController", "triggerType", "REMOVE_OBJECT");
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            float gx = side * (hw + GutterWidth * 0.5f);
            // Runs from z = 0.8 to length - 2.6 and from y = -0.09 to -0.04. Its top stays below
            // the lane surface, so something rolling on the boards does not touch it; only what
            // has dropped into the trough does.
            PrefabLibrary.AddByName(Volume("Gutter" + s, "GUTTER", new(gx, -0.065f, (length - 2.6f) * 0.5f + 0.4f), new(GutterWidth * 0.9f, 0.05f, length - 3.4f)), "TriggerController", "triggerType", "GUTTER");
            // Starts at length - 2.3, so 0.3 after the gutter volume ends, and reaches 1.1 past
            // the lane. The two do not overlap.
            PrefabLibrary.AddByName(Volume("GutterOff" + s, "GUTTER_DISABLE", new(gx, 0.05f, length - 0.6f), new(GutterWidth, 0.5f, 3.4f)), "TriggerController", "triggerType", "GUTTER_DISABLE");
        }

        // Markers: where the camera's end glide heads, and where the sight-cover effect sits.
        var end = new GameObject("FollowCamEnd_Target");
        end.transform.SetParent(group.transform, false);
        end.transform.localPosition = new Vector3(0f, 1.4f, length - 5.2f);
        // The markers have no collider, so nothing can enter them; they hold only a position and a
        // kind. This one lies 0.5 before the near face of FollowCamEnd.
        end.AddComponent<LaneVolume>().Kind = "FOLLOW_END_TARGET";
        var cover = new GameObject("CoverSightPos");
        cover.transform.SetParent(group.transform, false);
        cover.transform.localPosition = new Vector3(0f, 0.6f, length * 0.62f);
        cover.AddComponent<LaneVolume>().Kind = "COVER_SIGHT";
    }

    /// <summary>Sky boxes by name: evening, night or the default day.</summary>
    public static SkyboxMaterial Sky(string name)
    {
        // Matching ignores case and the first hit wins, so a name with both "night" and "hall"
        // gets the night colours. The sky box keeps the name as given, and a name with none of the
        // words gets the day colours.
        string n = name.ToLowerInvariant();
        if (n.Contains("night")) return new SkyboxMaterial(name, new(0.02f, 0.03f, 0.10f, 1f), new(0.12f, 0.10f, 0.25f, 1f), new(0.05f, 0.04f, 0.08f, 1f));
        if (n.Contains("hall") || n.Contains("indoor")) return new SkyboxMaterial(name, new(0.10f, 0.08f, 0.14f, 1f), new(0.42f, 0.30f, 0.30f, 1f), new(0.12f, 0.09f, 0.08f, 1f));
        if (n.Contains("sunset") || n.Contains("evening")) return new SkyboxMaterial(name, new(0.25f, 0.2f, 0.5f, 1f), new(0.98f, 0.55f, 0.3f, 1f), new(0.2f, 0.12f, 0.1f, 1f));
        return new SkyboxMaterial(name, new(0.22f, 0.42f, 0.78f, 1f), new(0.72f, 0.84f, 0.95f, 1f), new(0.22f, 0.2f, 0.24f, 1f));
    }
}
