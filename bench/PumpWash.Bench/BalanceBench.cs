/*
 * Measures the game's pacing by having the autoplay bot play in child processes, then printing
 * tables per seed. Run has two roles, chosen by the first argument: the parent plans three runs
 * for a seed, starts them through Child under a concurrency limit and passes the results to Print,
 * while a child goes through RunOne and writes one game's figures to standard output. Those lines
 * are how the figures travel back, so the keywords RunOne prints and the cases Child reads must
 * change together. Print needs all three modes of a seed and so starts after the last run.
 */
using System.Diagnostics;
using System.Globalization;
using PumpWash.Autoplay;
using PumpWash.Platform.Services;

namespace PumpWash.Bench;

/// <summary>
/// `--balance [--seeds 1,2,3] [--minutes 60] [--jobs 3]`: the pace of the game as the bot plays it from a fresh
/// start, headless at the fixed step, per seed: the first object's time active, idle-then-active (idle for the
/// first minute) and how much an idle player washes meanwhile; the time of every object over the active run;
/// when the locked sprayers came within reach; and how often the level-up screen came. Every run is a child
/// process of its own (`--balance-run MODE SEED MINUTES`), a few at a time, as the game's managers are one per process.
/// </summary>
public static class BalanceBench
{
    public const string Flag = "--balance";
    public const string RunFlag = "--balance-run";

    // The idle run is long enough to show that waiting still washes; the mixed run stops at its first object.
    private const float IdleMinutes = 10f;
    private const float MixedMaxMinutes = 12f;
    // Level-up screens come quickly at first; their pace is judged from this one on.
    private const int SteadyLevelUpsFrom = 5;

    /// <summary>
    /// The first argument must exist, as it alone picks the role. A child's arguments are
    /// positional, in the order Child adds them: flag, mode, seed, minutes.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args[0] == RunFlag) return RunOne(Enum.Parse<AutoplayMode>(args[1]), int.Parse(args[2], CultureInfo.InvariantCulture),
            float.Parse(args[3], CultureInfo.InvariantCulture));
        var seeds = Option(args, "--seeds", "1,2,3").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var minutes = float.Parse(Option(args, "--minutes", "60"), CultureInfo.InvariantCulture);
        var jobs = int.Parse(Option(args, "--jobs", "3"), CultureInfo.InvariantCulture);

        var runs = new List<(int Seed, AutoplayMode Mode, float Minutes)>();
        foreach (var seed in seeds)
        {
            runs.Add((seed, AutoplayMode.Active, minutes));
            runs.Add((seed, AutoplayMode.Idle, IdleMinutes));
            runs.Add((seed, AutoplayMode.IdleThenActive, MixedMaxMinutes));
        }
        var results = new Dictionary<(int, AutoplayMode), Figures>();
        // At least one slot, since a gate of zero would keep the tasks waiting for ever: --jobs 0
        // runs one child at a time.
        var gate = new SemaphoreSlim(Math.Max(1, jobs));
        var tasks = runs.Select(async run =>
        {
            await gate.WaitAsync();
            try
            {
                // Child blocks until its process ends. With a slot free the wait above completes
                // at once on the calling thread, so without Task.Run the first child would hold up
                // ToArray and the runs would go one after another.
                var figures = await Task.Run(() => Child(run.Mode, run.Seed, run.Minutes));
                // Several tasks can finish together, and Dictionary does not allow concurrent
                // writes. Print reads without the lock because the tasks are done by then.
                lock (results) results[(run.Seed, run.Mode)] = figures;
            }
            finally { gate.Release(); }
        }).ToArray();
        // A failed child surfaces here as an AggregateException, after the other runs have ended,
        // and no table is printed.
        Task.WaitAll(tasks);
        Print(seeds, minutes, results);
        return 0;
    }

    // ---- one run, in its own process ------------------------------------------------------------

    private static int RunOne(AutoplayMode mode, int seed, float minutes)
    {
        // Standard output carries the figures. Child parses each word after a line's first as a
        // number, whatever the keyword, so a log line mixed in would make it throw.
        Log.ConsoleEnabled = false;
        var directory = Path.Combine(Path.GetTempPath(), "pumpwash-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            // The mixed run only needs its first object.
            Func<HeadlessResult, bool>? stop = mode == AutoplayMode.IdleThenActive ? r => r.ObjectFinishedSeconds.Count > 0 : null;
            // Minutes become frames at 60 a second: 10 minutes are 10 * 3600 = 36000 steps.
            var result = HeadlessRun.Run(new GameOptions { DataDirectory = directory, Seed = seed }, (int)(minutes * 3600f), 1f / 60f,
                stopWhen: stop, mode: mode);
            // Both processes use the invariant culture. With a decimal comma, 12.5 would be
            // written as 12,5 and the parent would take the comma for a thousands separator and
            // read 125.
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine("objects " + string.Join(" ", result.ObjectFinishedSeconds.Select(s => s.ToString("0.0", c))));
            Console.WriteLine("levelups " + string.Join(" ", result.LevelUpSeconds.Select(s => s.ToString("0.0", c))));
            Console.WriteLine("wash " + string.Join(" ", result.WashBySecond.Select(s => s.ToString("0.0000", c))));
            Console.WriteLine("afford " + string.Join(" ", result.SprayerAffordableSeconds.Select(s => s.ToString("0.0", c))));
            Console.WriteLine("bought " + string.Join(" ", result.SprayerBoughtSeconds.Select(s => s.ToString("0.0", c))));
            // Two values, a time and a 0 or 1 flag; Print recognises a reported hint by that
            // length.
            Console.WriteLine("hint " + result.BuyHintSeconds.ToString("0.0", c) + " " + (result.BuyHintAffordable ? "1" : "0"));
            result.Host.Scene.DestroyAll();
            return 0;
        }
        finally
        {
            // Closed before the delete, as an open file inside the directory can block it. A
            // directory that still cannot be removed does not fail the run.
            Log.CloseFile();
            try { Directory.Delete(directory, true); }
            catch (IOException) { }
        }
    }

    private static Figures Child(AutoplayMode mode, int seed, float minutes)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under `dotnet PumpWash.Bench.dll` the process is the host; the bench's own assembly goes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
        foreach (var a in new[] { RunFlag, mode.ToString(), seed.ToString(CultureInfo.InvariantCulture), minutes.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var figures = new Figures();
        string? line;
        // The output is read to its end before waiting for the exit. Waiting first could hang both
        // sides, the child on a full pipe and the parent on the child.
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var values = parts.Skip(1).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            switch (parts[0])
            {
                case "objects": figures.Objects = values; break;
                case "levelups": figures.LevelUps = values; break;
                case "wash": figures.Wash = values; break;
                case "afford": figures.Afford = values; break;
                case "bought": figures.Bought = values; break;
                case "hint": figures.Hint = values; break;
            }
        }
        process.WaitForExit();
        // Figures read before a crash are discarded here, so a partial run does not reach the
        // table.
        if (process.ExitCode != 0) throw new InvalidOperationException($"The {mode} run of seed {seed} failed with exit code {process.ExitCode}.");
        return figures;
    }

    // ---- the table ------------------------------------------------------------------------------------

    private static void Print(int[] seeds, float minutes, Dictionary<(int, AutoplayMode), Figures> results)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"PumpWash balance: bot from a fresh start, headless, fixed step 1/60 s; active runs {minutes:0} min, idle {IdleMinutes:0} min");
        Console.WriteLine("seed  first obj active  idle>active  idle share at T  idle/active  idle 1/5/10 min      sprayer 2 afford/bought  sprayer 3 afford/bought  hint ok");
        foreach (var seed in seeds)
        {
            var active = results[(seed, AutoplayMode.Active)];
            var idle = results[(seed, AutoplayMode.Idle)];
            var mixed = results[(seed, AutoplayMode.IdleThenActive)];
            var first = active.Objects.Length > 0 ? active.Objects[0] : float.NaN;
            // Wash is read as one entry per second, second n at index n - 1: a first object at
            // 95.4 s gives index 94, and both runs are compared there. If either run has no entry
            // for that second, its share is NaN.
            var at = (int)MathF.Floor(first) - 1;
            var activeShare = at >= 0 && at < active.Wash.Length ? active.Wash[at] : float.NaN;
            var idleShare = at >= 0 && at < idle.Wash.Length ? idle.Wash[at] : float.NaN;
            Console.WriteLine(string.Format(c,
                "{0,4}  {1,16}  {2,11}  {3,15:0.000}  {4,11:0.00}  {5,-19}  {6,-23}  {7,-23}  {8}",
                seed, Minutes(first), Minutes(mixed.Objects.Length > 0 ? mixed.Objects[0] : float.NaN), idleShare, idleShare / activeShare,
                string.Format(c, "{0:0.00}/{1:0.00}/{2:0.00}", Share(idle, 60), Share(idle, 300), Share(idle, 600)),
                Pair(active.Afford, active.Bought, 1), Pair(active.Afford, active.Bought, 2),
                active.Hint.Length == 2 ? (active.Hint[1] > 0f ? "yes" : "NO") : "-"));
        }

        Console.WriteLine();
        Console.WriteLine("seed  objects  per object s: min / median / max  under 90 s  outside 2-6 min  level-ups  steady interval s: min / median");
        foreach (var seed in seeds)
        {
            var active = results[(seed, AutoplayMode.Active)];
            var durations = Durations(active.Objects);
            var sorted = durations.OrderBy(d => d).ToArray();
            // The early intervals are dropped while still in time order; sorting first would drop
            // the shortest ones instead. Eight level-ups leave three intervals.
            var intervals = Durations(active.LevelUps).Skip(SteadyLevelUpsFrom).OrderBy(d => d).ToArray();
            // The two counts overlap, as an object under 90 s is also outside 2-6 minutes:
            // durations of 80, 100 and 300 s give 1 and 2.
            Console.WriteLine(string.Format(c, "{0,4}  {1,7}  {2,32}  {3,10}  {4,15}  {5,9}  {6,25}",
                seed, durations.Length,
                sorted.Length == 0 ? "-" : string.Format(c, "{0:0} / {1:0} / {2:0}", sorted[0], Median(sorted), sorted[^1]),
                durations.Count(d => d < 90f), durations.Count(d => d < 120f || d > 360f), active.LevelUps.Length,
                intervals.Length == 0 ? "-" : string.Format(c, "{0:0} / {1:0}", intervals[0], Median(intervals))));
        }

        Console.WriteLine();
        Console.WriteLine("per object s (active run):");
        foreach (var seed in seeds)
            Console.WriteLine(string.Format(c, "{0,4}  {1}", seed, string.Join(" ", Durations(results[(seed, AutoplayMode.Active)].Objects).Select(d => d.ToString("0", c)))));
        Console.WriteLine("level-up times min (active run):");
        foreach (var seed in seeds)
            Console.WriteLine(string.Format(c, "{0,4}  {1}", seed, string.Join(" ", results[(seed, AutoplayMode.Active)].LevelUps.Select(d => (d / 60f).ToString("0.0", c)))));
    }

    /// <summary>
    /// Turns ascending times since the start into the time spent on each, the first counted from
    /// zero: 100, 250, 400 become 100, 150, 150.
    /// </summary>
    private static float[] Durations(float[] times)
    {
        var d = new float[times.Length];
        for (var i = 0; i < times.Length; i++) d[i] = times[i] - (i == 0 ? 0f : times[i - 1]);
        return d;
    }

    /// <summary>
    /// Needs ascending input. An even length takes the upper middle value, not a mean: 10, 20, 30,
    /// 40 give 30.
    /// </summary>
    private static float Median(float[] sorted) => sorted.Length == 0 ? float.NaN : sorted[sorted.Length / 2];

    /// <summary>
    /// Seconds count from 1, so 60 reads index 59; a shorter run gives NaN.
    /// </summary>
    private static float Share(Figures f, int second) => second - 1 < f.Wash.Length ? f.Wash[second - 1] : float.NaN;

    private static string Minutes(float seconds) =>
        float.IsNaN(seconds) ? "none" : string.Format(CultureInfo.InvariantCulture, "{0:0} s ({1:0.0} min)", seconds, seconds / 60f);

    /// <summary>
    /// The index counts from zero, so 1 is sprayer 2. A negative time means it did not happen: 312
    /// and -1 give "5.2 / never min". Needs bought to be at least as long as afford.
    /// </summary>
    private static string Pair(float[] afford, float[] bought, int index)
    {
        if (index >= afford.Length) return "-";
        string M(float s) => s < 0f ? "never" : (s / 60f).ToString("0.0", CultureInfo.InvariantCulture);
        return M(afford[index]) + " / " + M(bought[index]) + " min";
    }

    /// <summary>
    /// The fallback also applies when the name is the last argument, with no value after it.
    /// </summary>
    private static string Option(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// The arrays start empty, so a line the child did not print looks the same as one without
    /// numbers, and Print can test lengths without null checks.
    /// </summary>
    private sealed class Figures
    {
        public float[] Objects = Array.Empty<float>();
        public float[] LevelUps = Array.Empty<float>();
        public float[] Wash = Array.Empty<float>();
        public float[] Afford = Array.Empty<float>();
        public float[] Bought = Array.Empty<float>();
        public float[] Hint = Array.Empty<float>();
    }
}
