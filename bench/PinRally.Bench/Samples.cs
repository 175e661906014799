using System.Globalization;

namespace PinRally.Bench;

/// <summary>
/// Timings of one kind (milliseconds): median, 95th percentile and worst, and the line that sets a figure beside
/// its reference from the same process, so the ratio holds however busy the machine is.
/// </summary>
internal sealed class Samples
{
    private readonly List<double> _values;

    public Samples() => _values = new();

    /// <summary>Room for this many samples up front, so adding them allocates nothing while a loop is measured.</summary>
    public Samples(int capacity) => _values = new(capacity);

    public int Count => _values.Count;

    public void Add(double ms) => _values.Add(ms);

    public double Median => At(0.5);
    public double P95 => At(0.95);
    public double P99 => At(0.99);
    public double Worst => _values.Count == 0 ? 0 : _values.Max();
    public double Min => _values.Count == 0 ? 0 : _values.Min();
    public double Mean => _values.Count == 0 ? 0 : _values.Average();

    /// <summary>The value below which the given share of the samples lie (nearest rank).</summary>
    public double At(double share)
    {
        if (_values.Count == 0) return 0;
        var sorted = _values.OrderBy(v => v).ToArray();
        int rank = (int)Math.Ceiling(share * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public string Summary(string unit = "ms") => string.Format(CultureInfo.InvariantCulture,
        "min / median / max {0:0.000} / {1:0.000} / {2:0.000} {3}, p95 {4:0.000}, p99 {5:0.000} ({6} samples)", Min, Median, Worst, unit, P95, P99, Count);

    /// <summary>"name: figure | reference: figure | ratio x" with the medians' ratio.</summary>
    public static string Beside(string name, Samples figure, string referenceName, Samples reference, string unit = "ms") =>
        string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n  reference, {2}: {3}\n  ratio (median / reference median): {4:0.00}x",
            name, figure.Summary(unit), referenceName, reference.Summary(unit), Ratio(figure.Median, reference.Median));

    public static double Ratio(double a, double b) => b <= 0 ? double.PositiveInfinity : a / b;

    /// <summary>How busy the machine was (other work stretches every wall-clock figure).</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
