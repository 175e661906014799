using System.Reflection;
using System.Runtime.CompilerServices;

namespace PinRally.Bench;

/// <summary>
/// What makes a headless match repeat bit for bit from one process to the next. The physics library walks its
/// broad-phase pairs in the order of their slots, hashed with the runtime's per-process hash seed, and numbers
/// shapes and bodies from one counter for the whole process: with the seed fixed before anything is hashed and the
/// counter set back before each match, the same seed plays the same match in any build that simulates alike.
/// </summary>
internal static class Replay
{
    private const uint FixedHashSeed = 0x5eed1234;

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint HashSeed(HashCode declaringType);

    private static readonly FieldInfo? s_idCounter = typeof(Jitter2.World).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static);

    /// <summary>Fixes the process's hash seed; only before the first hash is taken (the start of Main).</summary>
    public static void FixHashSeed() => HashSeed(default) = FixedHashSeed;

    /// <summary>Numbers the next shapes and bodies from the start again; false if the library keeps no such counter.</summary>
    public static bool RestartIds()
    {
        if (s_idCounter == null || s_idCounter.FieldType != typeof(ulong)) return false;
        s_idCounter.SetValue(null, 0UL);
        return true;
    }
}
