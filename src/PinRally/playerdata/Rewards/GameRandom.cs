namespace PinRally;

/// <summary>
/// The uniform random source behind reward draws. One shared generator so a run started with --seed
/// draws the same rewards; tests set <see cref="Source"/> or call <see cref="Seed"/>.
/// </summary>
public static class GameRandom
{
    /// <summary>The generator in use; seeded from --seed when the run was started with one.</summary>
    public static Random Source { get; set; } = GameOptions.Current.Seed is int seed ? new Random(seed) : new Random();

    public static void Seed(int seed) => Source = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => max <= min ? min : min + (float)Source.NextDouble() * (max - min);
}
