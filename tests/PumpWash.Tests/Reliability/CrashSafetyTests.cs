using System.Diagnostics;
using PumpWash.Bench;
using PumpWash.Platform.Services;
using PumpWash.State;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace PumpWash.Tests.Reliability;

/// <summary>
/// A child process plays and saves without pause (the bench's <see cref="SaveLoop"/>) and is killed at
/// random moments; after every kill the game starts on what the kill left and must find one of the saves
/// that were made, whole: the last one that finished, or the one being written if it got to the disk.
/// </summary>
public class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Seed = 7321;
    private const int Lanes = 4;
    private const int KillsPerLane = 50;

    // The checks start a game in this process, whose managers are static: one lane at a time.
    private static readonly object CheckLock = new();

    private sealed class LaneReport
    {
        public int Kills;
        public int BeforeReady;
        public int InFlightSaveLanded;
        public int Saves;
    }

    [Fact]
    public async Task SaveLoop_KilledAtRandomMoments_NextStartLoadsTheLastSaveOrTheOneInFlightWhole()
    {
        var root = Path.Combine(Path.GetTempPath(), "pumpwash-crash-" + Guid.NewGuid().ToString("N"));
        var watch = Stopwatch.StartNew();
        try
        {
            // Lanes of their own data directory side by side: child start-up is most of each round.
            var reports = new LaneReport[Lanes];
            var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Factory.StartNew(
                () => reports[lane] = RunLane(Path.Combine(root, "lane" + lane), new Random(Seed + lane)),
                TaskCreationOptions.LongRunning)).ToArray();
            await Task.WhenAll(lanes);

            output.WriteLine($"{reports.Sum(r => r.Kills)} kills in {watch.Elapsed.TotalSeconds:F1} s: " +
                             $"{reports.Sum(r => r.BeforeReady)} during start-up, {reports.Sum(r => r.InFlightSaveLanded)} with the save in flight already on disk, " +
                             $"{reports.Sum(r => r.Saves)} saves made");
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
    }

    private static LaneReport RunLane(string dir, Random random)
    {
        Directory.CreateDirectory(dir);
        var report = new LaneReport();
        var current = 0; // the save the directory holds; 0 before the first
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var name = $"{Path.GetFileName(dir)} kill {kill}";
            // Now and then the kill comes while the child is still loading (moving files, restoring).
            var duringStartUp = random.Next(8) == 0;
            var delay = duringStartUp ? random.Next(0, 300) : random.Next(20, 401);
            var saved = RunAndKill(name, dir, delay, duringStartUp, current, out var ready);
            report.Kills++;
            if (!ready) report.BeforeReady++;
            report.Saves += saved.Count;

            var last = saved.Count > 0 ? saved[^1] : current;
            int loaded;
            lock (CheckLock) loaded = CheckDirectory(name, dir);
            if (loaded != last && loaded != last + 1)
                throw new XunitException($"[{name}] loaded save {loaded}; the last finished save was {last}");
            if (loaded == last + 1) report.InFlightSaveLanded++;
            current = loaded;
        }
        return report;
    }

    /// <summary>Starts the save loop on <paramref name="dir"/>, kills it after the delay and gives the saves it reported finished.</summary>
    private static List<int> RunAndKill(string name, string dir, int delay, bool fromStart, int expectedStart, out bool ready)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoop).Assembly.Location);
        start.ArgumentList.Add(SaveLoop.Flag);
        start.ArgumentList.Add(dir);

        var lines = new List<string>();
        var errors = new List<string>();
        using var readyLine = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("ready ", StringComparison.Ordinal)) readyLine.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        if (!fromStart && !readyLine.Wait(TimeSpan.FromSeconds(60)) && !child.HasExited)
        {
            child.Kill(entireProcessTree: true);
            throw new XunitException($"[{name}] the save loop did not come up");
        }
        Thread.Sleep(delay);
        var exitedByItself = child.HasExited;
        if (!exitedByItself) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        if (exitedByItself)
            throw new XunitException($"[{name}] the save loop ended by itself: {string.Join(" | ", errors)}");

        ready = readyLine.IsSet;
        var saved = new List<int>();
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.StartsWith("ready ", StringComparison.Ordinal))
                {
                    var from = int.Parse(line.AsSpan(6));
                    if (from != expectedStart) throw new XunitException($"[{name}] the child started from save {from}, the directory held {expectedStart}");
                }
                else if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    saved.Add(int.Parse(line.AsSpan(6)));
                }
            }
        }
        return saved;
    }

    /// <summary>
    /// Starts the game on what the kill left: the record must load without a word of damage, every field
    /// must come from one and the same save, and each saved part image must be whole and from that save
    /// or the one after it (images are written before the record).
    /// </summary>
    private static int CheckDirectory(string name, string dir)
    {
        using var log = Log.Capture();
        using var game = new TestGame(TestContent.Boards(1), stepToReady: false, dataDirectory: dir);
        var state = StateManager.Instance!;
        var s = state.gameState;
        var n = s.buyButtonLevel;

        var why = new List<string>();
        if (log.Errors.Any()) why.Add("errors on load: " + string.Join(" | ", log.Errors));
        if (s.coins != n) why.Add($"coins {s.coins}");
        if (s.level != SaveLoop.LevelOf(n)) why.Add($"level {s.level}");
        if (n > 0)
        {
            if (s.musicOn != SaveLoop.Bit(n, 0) || s.soundEffectsOn != SaveLoop.Bit(n, 1) || s.tutorialBuyFinished != SaveLoop.Bit(n, 2) ||
                s.tutorialPlaceFinished != SaveLoop.Bit(n, 3) || s.tutorialTapFinished != SaveLoop.Bit(n, 4) || s.tutorialMergeFinished != SaveLoop.Bit(n, 5))
                why.Add("settings or tutorial steps");
            if (!s.mergeButtons.Select(b => b.index).SequenceEqual(SaveLoop.ButtonKinds))
                why.Add("buttons " + string.Join(", ", s.mergeButtons));
            else if (s.mergeButtons.Any(b => b.position.Y != SaveLoop.ButtonHeight(n)))
                why.Add("button heights " + string.Join(", ", s.mergeButtons));

            var textures = state.GetCleanableTextures(s.level);
            for (var part = 0; part < SaveLoop.PartNames.Length; part++)
            {
                var partName = SaveLoop.PartNames[part];
                if (!textures.TryGetValue(partName, out var image)) { why.Add("no image of " + partName); continue; }
                var fromThisSave = image.Pixels.AsSpan().SequenceEqual(SaveLoop.PartImage(n, part).Pixels);
                var fromTheNext = SaveLoop.LevelOf(n + 1) == s.level && image.Pixels.AsSpan().SequenceEqual(SaveLoop.PartImage(n + 1, part).Pixels);
                if (!fromThisSave && !fromTheNext) why.Add($"the image of {partName} is from neither save {n} nor {n + 1}");
            }
            var unreadable = log.Infos.Where(i => i.StartsWith("Could not load", StringComparison.Ordinal)).ToArray();
            if (unreadable.Length > 0) why.Add(string.Join(" | ", unreadable));
        }
        if (why.Count > 0)
            throw new XunitException($"[{name}] the directory holds save {n}, not whole: {string.Join("; ", why)}\n{SaveText(dir)}");
        return n;
    }

    private static string SaveText(string dir)
    {
        var path = Path.Combine(dir, "save.json");
        return File.Exists(path) ? File.ReadAllText(path) : "(no save file)";
    }
}
