using PumpWash.Platform.Services;

namespace PumpWash.Bench;

/// <summary>
/// Prints a table of timings. `--quick` keeps the whole run within about a minute; without it every
/// row takes more samples. `--only NAME` runs the benches whose name contains NAME. The window bench
/// needs a display and a release build of the game; without them it says so and is skipped.
/// `--board DIR` writes the window bench's full board into DIR, to play or profile it by hand.
/// </summary>
public static class Program
{
    private static readonly (string Name, Action<BenchReport> Run)[] Benches =
    {
        ("physics", PhysicsBench.Run),
        ("storage", StorageBench.Run),
        ("paint", PaintBench.Run),
        ("frame", FrameBench.Run),
        ("audio", AudioBench.Run),
        ("pace", PaceBench.Run),
        ("window", WindowBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop.Flag) return SaveLoop.Run(args[1]);
        if (args.Length > 0 && args[0] is BalanceBench.Flag or BalanceBench.RunFlag) return BalanceBench.Run(args);
        if (args.Length == 6 && args[0] == ReferenceProgram.Flag) return ReferenceProgram.Run(args);
        if (args.Length == 2 && args[0] == WindowBench.BoardFlag) return WindowBench.WriteBoard(args[1]);
        var quick = args.Contains("--quick");
        var onlyIndex = Array.IndexOf(args, "--only");
        var only = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? args[onlyIndex + 1] : null;
        Log.ConsoleEnabled = false;
        var report = new BenchReport(quick);
        Console.WriteLine($"PumpWash benchmarks ({(quick ? "quick" : "full")}), medians unless a row says otherwise");
        foreach (var (name, run) in Benches)
        {
            if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            Console.WriteLine($"-- {name}");
            run(report);
        }
        return 0;
    }
}
