using System.Diagnostics;

namespace PumpWash.Bench;

/// <summary>Prints benchmark rows as an aligned table and offers the timing helpers the benches share.</summary>
public sealed class BenchReport
{
    public BenchReport(bool quick) => Quick = quick;

    /// <summary>Fewer iterations, so the whole run stays within a minute.</summary>
    public bool Quick { get; }

    public void Row(string name, double value, string unit) =>
        Console.WriteLine($"{name,-52} {value,12:0.000} {unit}");

    public void Note(string text) => Console.WriteLine($"  {text}");

    /// <summary>Median of <paramref name="iterations"/> timed runs of <paramref name="action"/>, in milliseconds.</summary>
    public static double Median(Action action, int iterations)
    {
        var samples = Samples(action, iterations);
        return Percentile(samples, 0.5);
    }

    /// <summary>Timed runs of an action after a short warm-up, in milliseconds, sorted.</summary>
    public static double[] Samples(Action action, int iterations)
    {
        for (var i = 0; i < Math.Min(5, iterations); i++) action();
        var samples = new double[iterations];
        for (var i = 0; i < iterations; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples;
    }

    /// <summary>The value at a fraction (0..1) of sorted samples.</summary>
    public static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0) return double.NaN;
        var index = (int)Math.Round(fraction * (sorted.Length - 1));
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
