using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// Keeps the physics library's table of potential contact pairs near the size the world needs.
/// The library never makes that table smaller than 16,384 slots and walks every slot on every world step,
/// while a lane holds well under a hundred pairs: that walk alone was a third of a headless match.
/// Nothing public sizes it, so this reaches the library's private table by name and asks it to rehash into a
/// smaller one (its own resize, so the pairs and their hashing stay the library's). The library still grows
/// the table itself when it fills past half; the next fit brings it back down. When the library's shape
/// differs (a package update renamed or dropped what this uses), fitting is switched off with one warning
/// and the library runs as shipped.
/// </summary>
internal static class PairTable
{
    /// <summary>Fewest slots a fitted table keeps (a power of two, as the library's hashing needs).</summary>
    internal const int MinimumSlots = 256;

    /// <summary>Set false to run the library's own sizing (benchmarks compare the two in one process).</summary>
    internal static bool Enabled = true;

    private static readonly FieldInfo? s_tableField;
    private static readonly MethodInfo? s_resize;
    private static bool s_warned;

    static PairTable()
    {
        s_tableField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
        var tableType = s_tableField?.FieldType;
        s_resize = tableType?.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, null, [typeof(int)], null);
        if (tableType == null || tableType.Name != "PairHashSet" || s_resize == null || s_resize.ReturnType != typeof(void))
        {
            s_tableField = null;
            s_resize = null;
        }
    }

    /// <summary>True when this library build has the table this class can size.</summary>
    internal static bool Supported => s_resize != null;

    /// <summary>The slot count the table should have for this many pairs and proxies.</summary>
    internal static int TargetSlots(int pairs, int proxies)
    {
        // A quarter full at most as pairs come and go, and room for every proxy touching two others.
        int want = Math.Max(MinimumSlots, Math.Max(pairs * 4, proxies * 2));
        int slots = MinimumSlots;
        while (slots < want && slots < 1 << 30) slots <<= 1;
        return slots;
    }

    /// <summary>
    /// Resizes the world's pair table when it is far from its target: more than twice the slots it needs,
    /// or too few. Call between world steps only (the table is rebuilt in place).
    /// </summary>
    internal static void Fit(World world)
    {
        if (!Enabled) return;
        var tree = world.DynamicTree;
        var (slots, pairs) = tree.HashSetInfo;
        int target = TargetSlots(pairs, tree.Proxies.Count);
        if (slots <= target * 2 && slots >= target) return;
        if (s_resize == null)
        {
            WarnOnce("the physics library has no pair table of the known shape; its broad phase keeps the library's own size");
            return;
        }
        try
        {
            object? table = s_tableField!.GetValue(tree);
            if (table == null) { WarnOnce("the physics library's pair table is missing; its broad phase keeps the library's own size"); return; }
            // Resizes are rare (a world's first step, a pile-up): the argument array is made each time, so
            // worlds stepped on different threads never share it.
            s_resize.Invoke(table, [target]);
            var (slotsNow, pairsNow) = tree.HashSetInfo;
            if (slotsNow != target || pairsNow != pairs)
            {
                // The resize did something other than a rehash: stop touching the table.
                Enabled = false;
                WarnOnce($"the physics library's pair table did not take {target} slots; its broad phase keeps the library's own size");
            }
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or MemberAccessException or InvalidOperationException)
        {
            Enabled = false;
            WarnOnce($"the physics library's pair table refused a resize ({(e.InnerException ?? e).GetType().Name}); its broad phase keeps the library's own size");
        }
    }

    private static void WarnOnce(string line)
    {
        if (s_warned) return;
        s_warned = true;
        Log.Warning("Physics - " + line);
    }
}
