using System.Numerics;
using System.Reflection;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// Registers the game's procedural templates under the paths the game loads them by: objects, worlds,
/// effects, camera rigs and their animator controllers, sky boxes and sounds. Each builder reads the
/// table row that names it where there is one.
/// </summary>
public static class PrefabLibrary
{
    private static bool s_registered;

    public static void RegisterAll()
    {
        if (s_registered && AssetRegistry.HasTemplate("Prefabs/Camera/BaseCamera")) return;
        s_registered = true;
        AssetRegistry.RegisterTemplatePrefix("Prefabs/Object/", path => ObjectPrefabs.Build(path["Prefabs/Object/".Length..]));
        AssetRegistry.RegisterTemplatePrefix("Prefabs/World/", path => WorldPrefabs.Build(path["Prefabs/World/".Length..]));
        AssetRegistry.RegisterTemplatePrefix("Prefabs/Effect/", path => EffectPrefabs.Build(path["Prefabs/Effect/".Length..]));
        CameraPrefabs.Register();
        UnitPrefabs.Register();
        AssetRegistry.RegisterAssetPrefix("SkyBox/", path => WorldPrefabs.Sky(path["SkyBox/".Length..]));
        SoundBank.Register();
    }

    private static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);

    /// <summary>A shared material by colour (templates hand one material to all their copies).</summary>
    public static Material Shared(string name, Vector4 color, bool lit = true, int queue = 2000)
    {
        string key = $"{name}|{color}|{lit}|{queue}";
        if (!s_materials.TryGetValue(key, out var m)) s_materials[key] = m = new Material(name, color) { lit = lit, renderQueue = queue };
        return m;
    }

    public static GameObject Visual(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Adds a component of the game's by its type name and sets one enumeration field by member name, when the
    /// type exists (the lane's trigger kinds belong to the match code).
    /// </summary>
    public static void AddByName(GameObject go, string typeName, string enumField, string member)
    {
        var type = typeof(PrefabLibrary).Assembly.GetType("PinRally." + typeName);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) return;
        var comp = (Component)Activator.CreateInstance(type)!;
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        var f = type.GetField(enumField, flags);
        var p = f == null ? type.GetProperty(enumField, flags) : null;
        var enumType = f?.FieldType ?? p?.PropertyType;
        if (enumType != null && enumType.IsEnum && Enum.TryParse(enumType, member, out var value))
        {
            if (f != null) f.SetValue(comp, value); else p!.SetValue(comp, value);
        }
        go.AddComponent(comp);
    }

    /// <summary>Stable small number from a name (colour choices).</summary>
    public static int Hash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h & 0x7fffffff;
        }
    }
}
