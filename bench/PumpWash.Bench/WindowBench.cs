using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace PumpWash.Bench;

/// <summary>
/// The window's whole frame, swap included, on a full board played by the bot, beside the reference
/// program drawing the same load, run after each other in the same session so the machine's load
/// touches both alike. Times come from Mesa's frame-time dump (GALLIUM_HUD_DUMP_DIR), which measures
/// from swap to swap without drawing anything; the first second is left out. Needs a display (an X
/// server such as Xvfb in DISPLAY) and a release build of the game (dotnet build -c Release
/// src/PumpWash.Desktop). Aims: median at most 16.7 ms, p99 at most 25 ms, no frame over 33 ms, and
/// at most 1.3 times the reference.
/// </summary>
public static class WindowBench
{
    private const double MedianTargetMs = 1000.0 / 60.0;
    private const double P99TargetMs = 25.0;
    private const double MaxTargetMs = 33.0;
    private const double RatioTarget = 1.3;
    private const int SkippedFrames = 60;

    /// <summary>Writes the measured board into a data directory, to play or profile it by hand: <c>--board DIR</c>.</summary>
    public const string BoardFlag = "--board";

    public static int WriteBoard(string directory)
    {
        // Saved and left in place (disposing the board would delete its directory).
        FullBoard.Start(seed: 7, textureSize: 0, sprayers: 3, warmUpSeconds: 20f, directory: directory).Host.Quit();
        return 0;
    }

    public static void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Note("window: skipped, no DISPLAY (start an X server, for example Xvfb :24, and set DISPLAY)");
            return;
        }
        var game = FindGame();
        if (game == null)
        {
            report.Note("window: skipped, no release build of the game (dotnet build -c Release src/PumpWash.Desktop)");
            return;
        }
        var runs = report.Quick ? 2 : 4;
        var frames = report.Quick ? 400 : 900;
        var work = Directory.CreateTempSubdirectory("pumpwash-window-bench").FullName;
        try
        {
            var board = Path.Combine(work, "board");
            WriteBoard(board);
            foreach (var size in new[] { "540x960", "1080x1920" })
                Measure(report, game, board, work, size, runs, frames);
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(BenchReport report, string game, string board, string work, string size, int runs, int frames)
    {
        var gameRuns = new List<double[]>();
        var referenceRuns = new List<double[]>();
        // Each run's game median over the reference's right after it: the machine's load drifts less within a pair.
        var pairRatios = new List<double>();
        var scales = new List<string>();
        (int Calls, int Triangles, int Labels) load = default;
        for (var run = 0; run < runs; run++)
        {
            var data = Path.Combine(work, $"data-{size}-{run}");
            CopyDirectory(board, data);
            var output = RunTimed(work, $"game-{size}-{run}", "dotnet",
                [game, "--data-dir", data, "--window", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--autoplay", "--bench"],
                out var times);
            if (times.Length == 0) { report.Note($"window {size}: the game drew no frames: {output.Trim()}"); return; }
            gameRuns.Add(times);
            scales.Add(ChosenScale(data));
            var counts = Regex.Match(output, @"drew (\d+) calls (\d+) triangles (\d+) labels");
            if (counts.Success && load.Calls == 0)
                load = (int.Parse(counts.Groups[1].Value), int.Parse(counts.Groups[2].Value), int.Parse(counts.Groups[3].Value));

            string[] referenceArgs = [ReferenceProgram.Flag, size, frames.ToString(CultureInfo.InvariantCulture),
                Math.Max(1, load.Calls).ToString(CultureInfo.InvariantCulture), load.Triangles.ToString(CultureInfo.InvariantCulture),
                load.Labels.ToString(CultureInfo.InvariantCulture)];
            // Started as "dotnet PumpWash.Bench.dll", the reference is started the same way.
            var self = Environment.ProcessPath!;
            var program = self;
            var arguments = Path.GetFileNameWithoutExtension(self) == "dotnet"
                ? [typeof(WindowBench).Assembly.Location, .. referenceArgs] : referenceArgs;
            RunTimed(work, $"reference-{size}-{run}", program, arguments, out var referenceTimes);
            if (referenceTimes.Length == 0) continue;
            referenceRuns.Add(referenceTimes);
            pairRatios.Add(MedianOf([times], 0.5) / MedianOf([referenceTimes], 0.5));
        }

        report.Note($"window {size}: {runs} runs of {frames} frames each, the game's load {load.Calls} calls, {load.Triangles} triangles, {load.Labels} labels; the 3D pass drawn at {string.Join(", ", scales)} of the window's size");
        var gameMedian = MedianOf(gameRuns, 0.5);
        var referenceMedian = MedianOf(referenceRuns, 0.5);
        report.Row($"window {size} frame median (target <= {MedianTargetMs:0.0} ms)", gameMedian, "ms");
        report.Row($"window {size} frame p99 (target <= {P99TargetMs:0} ms)", MedianOf(gameRuns, 0.99), "ms");
        report.Row($"window {size} frame max (target <= {MaxTargetMs:0} ms)", MedianOf(gameRuns, 1.0), "ms");
        report.Row($"window {size} frames over {MaxTargetMs:0} ms, per run", MedianCount(gameRuns, MaxTargetMs), "frames");
        report.Row($"window {size} reference frame median", referenceMedian, "ms");
        report.Row($"window {size} game / reference (target <= {RatioTarget:0.0})", gameMedian / referenceMedian, "x");
        if (pairRatios.Count > 0)
        {
            pairRatios.Sort();
            report.Row($"window {size} game / reference, median of the runs side by side", BenchReport.Percentile(pairRatios.ToArray(), 0.5), "x");
        }
    }

    /// <summary>Runs a program with Mesa's frame-time dump on and returns its output and its frame times after the first second.</summary>
    private static string RunTimed(string work, string name, string program, IEnumerable<string> arguments, out double[] times)
    {
        var dump = Path.Combine(work, "hud-" + name);
        Directory.CreateDirectory(dump);
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["GALLIUM_HUD"] = "frametime";
        info.Environment["GALLIUM_HUD_DUMP_DIR"] = dump;
        info.Environment["GALLIUM_HUD_VISIBLE"] = "false";
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        output += stderr.Result;
        times = [];
        var file = Directory.GetFiles(dump).FirstOrDefault();
        if (file == null) return output;
        var values = new List<double>();
        foreach (var line in File.ReadLines(file))
            if (double.TryParse(line, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values.Add(v);
        times = values.Skip(SkippedFrames).ToArray();
        return output;
    }

    private static readonly Regex ScaleLine = new(@"The 3D pass is drawn at ([0-9.]+) of the window's size");

    /// <summary>The scale the run's 3D pass settled on, as its log says (the last choice), or 1 when it never stepped down.</summary>
    private static string ChosenScale(string dataDirectory)
    {
        var log = Path.Combine(dataDirectory, GameHost.LogFileName);
        if (!File.Exists(log)) return "?";
        var chosen = "1";
        foreach (var line in File.ReadLines(log))
        {
            var m = ScaleLine.Match(line);
            if (m.Success) chosen = m.Groups[1].Value;
        }
        return chosen;
    }

    /// <summary>The median over runs of each run's value at a fraction of its sorted frame times.</summary>
    private static double MedianOf(List<double[]> runs, double fraction)
    {
        var values = new double[runs.Count];
        for (var i = 0; i < runs.Count; i++)
        {
            var sorted = (double[])runs[i].Clone();
            Array.Sort(sorted);
            values[i] = BenchReport.Percentile(sorted, fraction);
        }
        Array.Sort(values);
        return BenchReport.Percentile(values, 0.5);
    }

    private static double MedianCount(List<double[]> runs, double limit)
    {
        var counts = new double[runs.Count];
        for (var i = 0; i < runs.Count; i++) counts[i] = runs[i].Count(t => t > limit);
        Array.Sort(counts);
        return BenchReport.Percentile(counts, 0.5);
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "PumpWash.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "PumpWash.Desktop", "bin", "Release", "net10.0", "PumpWash.Desktop.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
