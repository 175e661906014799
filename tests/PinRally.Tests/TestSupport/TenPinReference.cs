namespace PinRally.Tests.TestSupport;

/// <summary>
/// Ten-pin totals worked out from the rolls alone, apart from the game's frame records, so a test can hold the
/// game's scoring against it: a strike takes the next two rolls, a spare the next one, wherever those rolls lie
/// (a strike's second bonus can come from two frames later), and the last frame of the game counts its fill
/// balls as they fell.
/// </summary>
internal static class TenPinReference
{
    /// <summary>The total of a game of <paramref name="maxFrames"/> frames, of which these frames were played.</summary>
    public static int Score(IReadOnlyList<IReadOnlyList<int>> frames, int maxFrames)
    {
        var flat = frames.SelectMany(f => f).ToList();
        int total = 0, at = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            int next = at + f.Count;
            int Later(int k) => next + k < flat.Count ? flat[next + k] : 0;
            int sum = f.Sum();
            bool last = i == maxFrames - 1;
            if (!last && f.Count >= 1 && f[0] == 10) sum += Later(0) + Later(1);
            else if (!last && f.Count == 2 && sum == 10) sum += Later(0);
            total += sum;
            at = next;
        }
        return total;
    }

    /// <summary>A plain roll list cut into ten-pin frames: a strike ends its frame, the last frame keeps the rest.</summary>
    public static List<IReadOnlyList<int>> Frames(IReadOnlyList<int> rolls, int maxFrames = 10)
    {
        var frames = new List<IReadOnlyList<int>>();
        int i = 0;
        while (i < rolls.Count)
        {
            int take = frames.Count == maxFrames - 1 ? rolls.Count - i : rolls[i] == 10 ? 1 : Math.Min(2, rolls.Count - i);
            frames.Add(rolls.Skip(i).Take(take).ToList());
            i += take;
        }
        return frames;
    }

    /// <summary>Whether some player threw strikes in two frames running.</summary>
    public static bool HasStrikesInARow(IReadOnlyList<IReadOnlyList<int>> frames)
    {
        for (int i = 1; i < frames.Count; i++)
            if (frames[i - 1].Count > 0 && frames[i - 1][0] == 10 && frames[i].Count > 0 && frames[i][0] == 10) return true;
        return false;
    }
}
