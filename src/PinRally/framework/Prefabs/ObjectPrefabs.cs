/*
 * Builds the balls, pins and obstacles of a lane in code, complete with mesh, collider and
 * rigidbody. Build finds the object-table row for a name, KindOf turns row or name into a kind,
 * and the matching builder makes the object. The row is optional throughout: without it, mass and
 * colour come from defaults or from the name. Pin meshes, the pin hull and ball meshes are kept in
 * static fields and shared between objects, so changing one changes every object that uses it.
 */
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The templates under "Prefabs/Object/": balls, pins and lane obstacles. The object-table row that names a
/// template says what it is (object type 1 ball, 2 pin, 3 obstacle, 4 jump ramp, 5 speed bump); a name
/// without such a row is read by its words ("Ball", "Pin", "Jump", "Bump").
/// </summary>
public static class ObjectPrefabs
{
    /// <summary>
    /// Sets both the drawn sphere and its collider, so the two stay the same size.
    /// </summary>
    public const float BallRadius = 0.175f;

    /// <summary>
    /// The numbers are the object types stored in the table, and KindOf casts straight to them, so
    /// they must not be renumbered.
    /// </summary>
    public enum Kind { Ball = 1, Pin = 2, Obstacle = 3, Jump = 4, SpeedBump = 5 }

    public static Kind KindOf(string name, ObjectTable? row)
    {
        // A row with a type outside 1 to 5, such as 0, is treated like no row and the name
        // decides.
        if (row != null && Enum.IsDefined(typeof(Kind), row.m_nObjectType)) return (Kind)row.m_nObjectType;
        string n = name.ToLowerInvariant();
        // Tested in order, so a name holding both "ball" and "pin" is a ball. A name with no known
        // word becomes an obstacle.
        if (n.Contains("ball")) return Kind.Ball;
        if (n.Contains("pin")) return Kind.Pin;
        if (n.Contains("jump")) return Kind.Jump;
        if (n.Contains("bump") || n.Contains("slow")) return Kind.SpeedBump;
        return Kind.Obstacle;
    }

    /// <summary>
    /// Returns the first row whose resource name is exactly equal, case included, or null when the
    /// table or the row is absent.
    /// </summary>
    public static ObjectTable? RowNaming(string name)
    {
        var table = KDataTableMgr.Instance.FindEx<KObjectTable>();
        return table?.Rows.FirstOrDefault(r => r.m_szResourceName == name);
    }

    public static GameObject Build(string name) => Build(name, RowNaming(name));

    public static GameObject Build(string name, ObjectTable? row)
    {
        return KindOf(name, row) switch
        {
            Kind.Ball => Ball(name, row),
            Kind.Pin => Pin(name, row),
            Kind.Jump => Ramp(name, row),
            Kind.SpeedBump => Bump(name, row),
            _ => Obstacle(name, row),
        };
    }

    /// <summary>
    /// Built on the first pin and reused by later ones, as every pin has the same shape and differs
    /// only in material and mass.
    /// </summary>
    private static Mesh? s_pinMesh;
    private static ConvexHull? s_pinHull;

    public static GameObject Pin(string name, ObjectTable? row)
    {
        var go = new GameObject(name) { tag = "Pin" };
        go.AddComponent<MeshFilter>().sharedMesh = s_pinMesh ??= PinShape.BuildMesh();
        // Target and guard pins wear their colour over the white pin.
        string mat = row?.m_szMaterialName ?? "";
        // An empty name or "0" means no material and leaves the pin white. Other colours are moved
        // a quarter of the way to white: red (0.85, 0.12, 0.15) becomes about (0.89, 0.34, 0.36).
        Vector4 tint = mat.Contains("white") || mat.Length == 0 || mat == "0" ? Vector4.One : Vector4.Lerp(BallColor(mat), Vector4.One, 0.25f);
        go.AddComponent<MeshRenderer>().sharedMaterial = PrefabLibrary.Shared("Pin", tint);
        var hull = go.AddComponent<ConvexHullCollider>();
        hull.sharedHull = s_pinHull ??= new ConvexHull(PinShape.HullTriangles());
        hull.friction = 0.35f;
        hull.bounciness = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        // A missing row or a mass of zero or less falls back to 1.5, so the body gets a positive
        // mass.
        rb.mass = row != null && row.m_fMass > 0f ? row.m_fMass : 1.5f;
        rb.angularDrag = 0.3f;
        rb.drag = 0.05f;
        // The relay parts: a pin streams its motion too. The actor manager strips them outside a relay match.
        go.AddComponent<NetworkObjectReceiver>();
        go.AddComponent<NetworkTransformView_Pin>();
        return go;
    }

    /// <summary>
    /// Keyed by material or object name, case included, because the colours are baked into the
    /// mesh.
    /// </summary>
    private static readonly Dictionary<string, Mesh> s_ballMeshes = new(StringComparer.Ordinal);

    /// <summary>
    /// Searched from the top, and the first word found wins: "navy_blue" gives navy because it
    /// stands before blue. Place a more specific word above a general one.
    /// </summary>
    private static readonly (string Word, Vector4 Color)[] s_colorWords =
    {
        ("crimson", new(0.62f, 0.05f, 0.12f, 1f)), ("red", new(0.85f, 0.12f, 0.15f, 1f)), ("navy", new(0.08f, 0.12f, 0.42f, 1f)),
        ("blue", new(0.15f, 0.35f, 0.85f, 1f)), ("lime", new(0.55f, 0.9f, 0.15f, 1f)), ("green", new(0.1f, 0.62f, 0.3f, 1f)),
        ("yellow", new(0.95f, 0.85f, 0.15f, 1f)), ("amber", new(1f, 0.65f, 0.05f, 1f)), ("gold", new(0.9f, 0.72f, 0.2f, 1f)),
        ("purple", new(0.5f, 0.18f, 0.72f, 1f)), ("orange", new(0.95f, 0.5f, 0.1f, 1f)), ("white", new(0.92f, 0.92f, 0.9f, 1f)),
        ("black", new(0.08f, 0.08f, 0.1f, 1f)), ("pink", new(0.95f, 0.45f, 0.7f, 1f)), ("teal", new(0.1f, 0.6f, 0.62f, 1f)),
        ("silver", new(0.72f, 0.74f, 0.78f, 1f)), ("flame", new(0.95f, 0.35f, 0.05f, 1f)), ("frost", new(0.7f, 0.88f, 1f, 1f)),
        ("galaxy", new(0.2f, 0.1f, 0.45f, 1f)), ("marble", new(0.85f, 0.85f, 0.88f, 1f)), ("thunder", new(0.95f, 0.9f, 0.2f, 1f)),
        ("candy", new(1f, 0.5f, 0.75f, 1f)), ("ocean", new(0.05f, 0.45f, 0.75f, 1f)), ("lava", new(0.75f, 0.15f, 0.02f, 1f)),
        ("neon", new(0.2f, 1f, 0.6f, 1f)), ("camo", new(0.35f, 0.42f, 0.2f, 1f)), ("zebra", new(0.95f, 0.95f, 0.95f, 1f)),
        ("crystal", new(0.75f, 0.95f, 0.98f, 1f)),
    };

    /// <summary>A colour named in a material or resource name ("mat_ball_red"), or one picked by the name.</summary>
    public static Vector4 BallColor(string key)
    {
        string k = key.ToLowerInvariant();
        foreach (var (word, color) in s_colorWords) if (k.Contains(word)) return color;
        Vector4[] palette =
        {
            new(0.15f, 0.35f, 0.85f, 1f), new(0.85f, 0.15f, 0.2f, 1f), new(0.1f, 0.65f, 0.35f, 1f), new(0.55f, 0.2f, 0.75f, 1f),
            new(0.95f, 0.55f, 0.1f, 1f), new(0.1f, 0.1f, 0.12f, 1f), new(0.9f, 0.8f, 0.15f, 1f), new(0.1f, 0.7f, 0.8f, 1f),
        };
        // With no colour word, the hash picks one of eight colours, so the same key keeps its
        // colour: a hash of 18 gives 18 % 8 = 2, the green one.
        return palette[PrefabLibrary.Hash(key) % palette.Length];
    }

    /// <summary>The second colour of a skin's pattern (stripes of the ball).</summary>
    private static Vector4 AccentColor(string key)
    {
        string k = key.ToLowerInvariant();
        if (k.Contains("zebra")) return new(0.05f, 0.05f, 0.05f, 1f);
        if (k.Contains("flame") || k.Contains("lava")) return new(1f, 0.85f, 0.2f, 1f);
        if (k.Contains("galaxy")) return new(0.9f, 0.85f, 1f, 1f);
        if (k.Contains("camo")) return new(0.2f, 0.25f, 0.12f, 1f);
        if (k.Contains("marble")) return new(0.45f, 0.45f, 0.52f, 1f);
        // Skins without a special case get a pale version of the body colour, 65% of the way to
        // white: blue (0.15, 0.35, 0.85) becomes about (0.70, 0.77, 0.95).
        return Vector4.Lerp(BallColor(key), Vector4.One, 0.65f);
    }

    public static GameObject Ball(string name, ObjectTable? row)
    {
        // The material name decides the look when the row has a usable one; null, empty and "0"
        // fall back to the object name. Balls with different names but one material therefore
        // share a mesh.
        string key = row != null && !string.IsNullOrEmpty(row.m_szMaterialName) && row.m_szMaterialName != "0" ? row.m_szMaterialName : name;
        if (!s_ballMeshes.TryGetValue(key, out var mesh))
        {
            Vector4 body = BallColor(key);
            Vector4 stripe = AccentColor(key);
            bool skin = key.Contains("skin", StringComparison.OrdinalIgnoreCase);
            Vector4 hole = new(0.03f, 0.03f, 0.04f, 1f);
            // Three finger holes on top and a band around the equator: the spin shows as they turn.
            Vector3[] holes = { Vector3.Normalize(new(0f, 1f, 0.28f)), Vector3.Normalize(new(-0.2f, 1f, -0.12f)), Vector3.Normalize(new(0.2f, 1f, -0.12f)) };
            Vector4 ColorAt(Vector3 d)
            {
                // Twisted stripes: the height term tilts them and the angle term winds them round.
                // The angle factor must stay a whole number, since Atan2 jumps by a full turn at
                // its seam and only whole turns keep the sine continuous there.
                if (skin) return MathF.Sin(d.Y * 9f + MathF.Atan2(d.Z, d.X) * 2f) > 0.3f ? stripe : body;
                // A band either side of the plane X = 0, so it passes over the top, where the
                // finger holes are.
                return MathF.Abs(d.X) < 0.12f ? stripe : body;
            }
            var mb = new MeshBuilder().Sphere(Vector3.Zero, BallRadius, 24, 32, ColorAt);
            // The finger holes: small dark caps sunk into the surface, so the spin shows.
            foreach (var h in holes) mb.Sphere(h * (BallRadius - 0.014f), 0.021f, 6, 10, _ => hole);
            mesh = mb.ToMesh("Ball_" + key);
            s_ballMeshes[key] = mesh;
        }
        // The material is plain white and shared because the colours are in the mesh.
        var go = new GameObject(name) { tag = "Ball" };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = PrefabLibrary.Shared("Ball", Vector4.One);
        var col = go.AddComponent<SphereCollider>();
        col.radius = BallRadius;
        col.friction = 0.25f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = row != null && row.m_fMass > 0f ? row.m_fMass : 6f;
        // Continuous collision keeps a fast ball from passing through a thin body between two
        // physics steps.
        rb.continuousCollision = true;
        rb.angularDrag = 0.2f;
        go.AddComponent<NetworkObjectReceiver>();
        go.AddComponent<NetworkTransformView>();
        return go;
    }

    public static GameObject Obstacle(string name, ObjectTable? row)
    {
        var go = new GameObject(name) { tag = "Obstacle" };
        // The object name stands in when there is no row, so a colour word in the name can also
        // tint the obstacle.
        string mat = row?.m_szMaterialName ?? name;
        string n = name.ToLowerInvariant();
        var size = new Vector3(0.4f, 0.4f, 0.4f);
        // A blue, green or red material wins; otherwise crates and barrels get wood tones and the
        // rest orange.
        Vector4 color = mat.Contains("blue") || mat.Contains("green") || mat.Contains("red") ? BallColor(mat)
            : n.Contains("crate") ? new Vector4(0.62f, 0.42f, 0.22f, 1f) : n.Contains("barrel") ? new Vector4(0.55f, 0.3f, 0.15f, 1f) : new Vector4(0.85f, 0.35f, 0.15f, 1f);
        var band = new Vector4(0.95f, 0.85f, 0.2f, 1f);
        var mb = new MeshBuilder();
        if (n.Contains("barrel"))
        {
            // The bands have radius 0.205 against 0.2 for the body, so they stand just proud of it
            // and the surfaces do not flicker. The collider keeps the body's radius and ignores
            // them.
            mb.Cylinder(Vector3.Zero, 0.2f, 0.45f, 18, color).Cylinder(new Vector3(0f, 0.12f, 0f), 0.205f, 0.04f, 18, band).Cylinder(new Vector3(0f, -0.12f, 0f), 0.205f, 0.04f, 18, band);
            var cyl = go.AddComponent<CylinderCollider>();
            cyl.radius = 0.2f;
            cyl.height = 0.45f;
        }
        else
        {
            // The band is 0.42 wide on a 0.4 box and sticks out 0.01 on each side; the collider
            // matches the box alone.
            mb.Box(Vector3.Zero, size, color).Box(Vector3.Zero, new Vector3(0.42f, 0.08f, 0.42f), band);
            if (n.Contains("crate")) mb.Box(Vector3.Zero, new Vector3(0.08f, 0.42f, 0.42f), band);
            go.AddComponent<BoxCollider>().size = size;
        }
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = PrefabLibrary.Shared("Obstacle", Vector4.One);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = row != null && row.m_fMass > 0f ? row.m_fMass : 20f;
        // Kinematic, so hits do not move it; the mass above counts only if this is switched off.
        rb.isKinematic = true;
        // Opening move of an item obstacle: it drops in and settles.
        var clip = new AnimationClip("Open", 0.6f)
            .Add(new AnimationTrack("", AnimatedProperty.LocalScale, new Keyframe(0f, new Vector3(0.2f)), new Keyframe(0.4f, new Vector3(1.15f)), new Keyframe(0.6f, Vector3.One)));
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Obstacle").AddState("Open", clip);
        // Disabled so that the opening move does not run on its own; enabling the animator is left
        // to the code that opens the obstacle.
        animator.enabled = false;
        go.AddComponent<NetworkObjectReceiver>();
        go.AddComponent<NetworkTransformView>();
        return go;
    }

    public static GameObject Ramp(string name, ObjectTable? row)
    {
        var go = new GameObject(name) { tag = "Jump" };
        float w = 0.8f, l = 0.8f, h = 0.18f;
        // Six corners of a wedge: 0 to 3 are the base and 4 and 5 the raised edge at +Z. The slope
        // climbs 0.18 over 0.8, about 13 degrees, towards +Z. The base lies at Y = 0, so the
        // origin is on the underside, which matters when placing the ramp.
        Vector3[] pts =
        {
            new(-w / 2, 0f, -l / 2), new(w / 2, 0f, -l / 2), new(-w / 2, 0f, l / 2), new(w / 2, 0f, l / 2),
            new(-w / 2, h, l / 2), new(w / 2, h, l / 2),
        };
        var mb = new MeshBuilder();
        var c = new Vector4(0.2f, 0.75f, 0.35f, 1f);
        // The slope, then the tall end in a lighter green, then the base. The corners are listed
        // in order around each face, and that order decides which way it faces.
        mb.AddQuad(pts[0], pts[4], pts[5], pts[1], c);
        mb.AddQuad(pts[2], pts[3], pts[5], pts[4], Vector4.Lerp(c, Vector4.One, 0.3f));
        mb.AddQuad(pts[0], pts[1], pts[3], pts[2], c);
        go.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = PrefabLibrary.Shared("Ramp", Vector4.One);
        // Uses the same six points as the mesh, so the ball rolls on the slope that is drawn.
        go.AddComponent<ConvexHullCollider>().points = pts;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = row != null && row.m_fMass > 0f ? row.m_fMass : 50f;
        return go;
    }

    public static GameObject Bump(string name, ObjectTable? row)
    {
        var go = new GameObject(name) { tag = "SpeedBump" };
        // Wide across the lane, 0.02 high and 0.3 along it; the collider reuses these measures.
        var size = new Vector3(1.2f, 0.02f, 0.3f);
        go.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, size, new Vector4(0.95f, 0.75f, 0.1f, 1f)).ToMesh(name);
        go.AddComponent<MeshRenderer>().sharedMaterial = PrefabLibrary.Shared("Bump", Vector4.One);
        // Low enough for the ball to roll over; touching it is what slows the ball.
        go.AddComponent<BoxCollider>().size = new Vector3(size.X, 0.02f, size.Z);
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, so the ball rolling over it cannot push it along the lane.
        rb.isKinematic = true;
        rb.mass = row != null && row.m_fMass > 0f ? row.m_fMass : 50f;
        return go;
    }
}
