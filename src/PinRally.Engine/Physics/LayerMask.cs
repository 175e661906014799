namespace PinRally.Engine.Physics;

/// <summary>
/// Named layers (0 to 31) and bit masks of them. The engine's own names come first; the game's
/// layers ("Object", "Trigger", "World", "Player") are fixed here so every template agrees on them.
/// </summary>
public struct LayerMask
{
    private static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        for (int i = 0; i < 32; i++) s_names[i] = "";
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "Object";
        s_names[9] = "Trigger";
        s_names[10] = "World";
        s_names[11] = "Player";
    }

    public LayerMask(int value) { this.value = value; }

    public int value { get; set; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (s_names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
