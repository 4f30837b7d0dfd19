using PumpWash.Levels;
using System.Diagnostics;
using System.Numerics;
using PumpWash.Autoplay;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Water;

namespace PumpWash.Bench;

/// <summary>
/// One simulated frame of a full board, without drawing: the bot keeps tapping, buying, dragging and
/// merging, every sprayer paints, bubbles run through the pipes, the HUD follows. Aims: median at most
/// 0.5 ms, p99 at most 2 ms, and nothing allocated once the board is steady.
/// </summary>
public static class FrameBench
{
    public const float Step = 1f / 60f;
    private const double MedianTargetMs = 0.5;
    private const double P99TargetMs = 2.0;

    public static void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        var args = Environment.GetCommandLineArgs();
        var keep = Array.IndexOf(args, "--save-board");
        if (keep >= 0 && keep + 1 < args.Length)
        {
            // A full board saved into a directory, for the window to start from.
            var board = FullBoard.Start(seed: 7, textureSize: 0, sprayers: 3, warmUpSeconds: 20f, directory: args[keep + 1]);
            board.Host.Quit();
            report.Note(board.Describe() + " saved in " + args[keep + 1]);
            return;
        }
        var samples = report.Quick ? 1200 : 6000;
        using (var board = FullBoard.Start(seed: 7, textureSize: 0, sprayers: 3, warmUpSeconds: report.Quick ? 40f : 90f))
        {
            report.Note(board.Describe());
            if (Environment.GetCommandLineArgs().Contains("--profile")) board.Profile(report, samples);
            var times = board.TimeFrames(samples);
            report.Row($"frame median (target <= {MedianTargetMs:0.0} ms)", BenchReport.Percentile(times, 0.5), "ms");
            report.Row($"frame p99 (target <= {P99TargetMs:0.0} ms)", BenchReport.Percentile(times, 0.99), "ms");
            report.Row("frame max", times[^1], "ms");
            var (perFrame, allocating, largest) = board.AllocatedPerFrame(600);
            report.Row("allocated per frame (target 0), over 600 frames", perFrame, "bytes");
            // One frame that grows a pool (a button kind needing one more copy) reads the same as a little every frame.
            if (allocating > 0) report.Note($"allocating frames: {allocating} of 600, the largest {largest} bytes");
            report.Note(board.Describe());
        }
        Growth(report);
        BoardSaves(report);
    }

    /// <summary>How the frame's median grows with the dirt texture of the largest part and with the open sprayers.</summary>
    private static void Growth(BenchReport report)
    {
        int[] sizes = { 256, 512, 1024 };
        const int maxSprayers = 3;
        var frames = report.Quick ? 360 : 1800;
        var medians = new double[sizes.Length, maxSprayers];
        for (var i = 0; i < sizes.Length; i++)
        for (var n = 1; n <= maxSprayers; n++)
        {
            using var board = FullBoard.Start(seed: 7, textureSize: sizes[i], sprayers: n, warmUpSeconds: report.Quick ? 15f : 40f);
            medians[i, n - 1] = BenchReport.Percentile(board.TimeFrames(frames), 0.5);
            report.Row($"frame median, dirt {sizes[i]}², {n} sprayer{(n > 1 ? "s" : "")}", medians[i, n - 1], "ms");
        }
        report.Note("frame median (ms) by dirt size (rows) and open sprayers (columns):");
        report.Note("          1 sprayer  2 sprayers  3 sprayers");
        for (var i = 0; i < sizes.Length; i++)
            report.Note($"  {sizes[i],5}²  {medians[i, 0],9:0.000}  {medians[i, 1],10:0.000}  {medians[i, 2],10:0.000}");
    }

    /// <summary>
    /// What a save of the whole board (the record, and a PNG of every part of the dirty object) costs the
    /// frame that makes it, by the size of its largest part: the interval save during play hands the
    /// encoding and the writing to the save store's worker; "until on disk" adds the wait for it, which is
    /// what a focus loss or quit pays.
    /// </summary>
    private static void BoardSaves(BenchReport report)
    {
        var save = typeof(Level).GetMethod("Save", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        foreach (var size in new[] { 512, 1024 })
        {
            using var board = FullBoard.Start(seed: 7, textureSize: size, sprayers: 3, warmUpSeconds: 3f);
            var level = board.Level;
            var inBackground = new object[] { true };
            var stall = BenchReport.Samples(() =>
            {
                save.Invoke(level, inBackground);
                board.Host.Step(FrameBench.Step); // the frames go on while the worker writes
            }, report.Quick ? 5 : 15);
            board.FlushSaves();
            var whole = BenchReport.Samples(() =>
            {
                save.Invoke(level, inBackground);
                board.FlushSaves();
            }, report.Quick ? 5 : 15);
            report.Row($"board save {size} (frame stall, target <= 50 ms)", BenchReport.Percentile(stall, 0.5), "ms");
            report.Row($"board save {size} until on disk", BenchReport.Percentile(whole, 0.5), "ms");
        }
    }
}

/// <summary>A running game on a temporary data directory, played by the bot with plenty of coins until its board is full.</summary>
internal sealed class FullBoard : IDisposable
{
    private const int TendInterval = 60;
    private const int TapInterval = 12;
    private const int TapHoldFrames = 3;
    private const int ThumbFinger = 8;
    private Vector2? thumb;
    private int thumbTaps;
    private const int FullPlaceField = 16;
    private readonly string directory;

    private FullBoard(string directory, GameHost host)
    {
        this.directory = directory;
        Host = host;
    }

    public GameHost Host { get; }

    public Level Level => Host.Scene.FindObjectOfType<Level>()!;

    /// <summary>
    /// Starts a fresh game, gives it coins and experience enough to buy everything, keeps its dirty
    /// object from finishing (an exchange is not a steady frame) and lets the bot fill the board.
    /// <paramref name="textureSize"/> above zero repaints the largest part's dirt at that size (the others in proportion);
    /// <paramref name="sprayers"/> below three keeps the later sprayers locked out of reach.
    /// </summary>
    public static FullBoard Start(int seed, int textureSize, int sprayers, float warmUpSeconds, string? directory = null)
    {
        directory ??= Path.Combine(Path.GetTempPath(), "pumpwash-frame-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var host = GameHost.Start(new GameOptions { DataDirectory = directory, Seed = seed, Reset = true, Autoplay = true });
        var board = new FullBoard(directory, host);
        for (var i = 0; i < 5; i++) host.Step(FrameBench.Step);
        var level = board.Level;
        var state = StateManager.Instance!;
        state.SetXPLevel(20);
        state.SetCoins(1e9f);
        level.autoSaveInterval = 1e6f; // saves are timed on their own
        for (var i = 0; i < level.waterJets.Count; i++)
        {
            var jet = level.waterJets[i];
            if (i >= sprayers)
            {
                jet.SetLock(true);
                jet.data = new CleanerAsset { price = int.MaxValue, xpLevel = int.MaxValue };
            }
        }
        board.HoldCleanable();
        if (textureSize > 0) board.ResizeDirt(textureSize);
        // A few seconds for the bot to buy the sprayers, the pipes and the locks.
        board.Play(8f, richBot: true);
        board.FillPlaceField();
        // Buttons at the top price: a purchase every few seconds of pumping, taps in between.
        state.SetBuyButtonLevel(100);
        state.SetCoins(100f);
        level.UpdateUI();
        board.Play(warmUpSeconds, richBot: false);
        return board;
    }

    /// <summary>Steps the game for a while; a rich bot has its coins topped up now and then.</summary>
    public void Play(float seconds, bool richBot)
    {
        var frames = (int)(seconds / FrameBench.Step);
        for (var i = 0; i < frames; i++)
        {
            if (richBot && i % TendInterval == 0) StateManager.Instance!.SetCoins(1e9f);
            else BetweenFrames(i);
            Host.Step(FrameBench.Step);
        }
    }

    /// <summary>Every free place-field slot gets a single-slot button, weakest kinds first, cycling through five kinds.</summary>
    public void FillPlaceField()
    {
        var level = Level;
        var k = 0;
        foreach (var slot in level.placeFieldSnapPoints)
        {
            if (slot == null || !slot.IsFree()) continue;
            level.CreateButton(level.mergeButtons[k++ % 5], slot.Transform.Position, false);
        }
        level.ValidateButtons();
    }

    /// <summary>Sorted milliseconds of <paramref name="count"/> frames.</summary>
    public double[] TimeFrames(int count)
    {
        var times = new double[count];
        for (var i = 0; i < count; i++)
        {
            BetweenFrames(i);
            var start = Stopwatch.GetTimestamp();
            Host.Step(FrameBench.Step);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Bytes allocated by <see cref="GameHost.Step"/> per frame, counted around the frames only, with how
    /// many frames allocated at all and the most one did.
    /// </summary>
    public (double PerFrame, int Allocating, long Largest) AllocatedPerFrame(int frames)
    {
        long total = 0, largest = 0;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            BetweenFrames(i);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step(FrameBench.Step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
            largest = Math.Max(largest, bytes);
        }
        return (total / (double)frames, allocating, largest);
    }

    public void Profile(BenchReport report, int frames)
    {
        var profile = new FrameProfile(Host.Scene);
        using (var types = new FrameProfile.AllocationTypes())
        {
            for (var i = 0; i < frames; i++)
            {
                BetweenFrames(i);
                profile.Step(FrameBench.Step);
            }
            types.Print(report);
        }
        profile.Print(report);
        // The parts of a sprayer's frame, each run on its own.
        foreach (var jet in Level.waterJets)
        {
            if (jet.isLocked || jet.cleaner == null || jet.obj == null) continue;
            var cleaner = jet.cleaner;
            var obj = jet.obj;
            var scale = cleaner.Transform.LocalScale;
            var stamp = BenchReport.Median(() => { for (var i = 0; i < 10; i++) cleaner.Stamp(); }, 20) / 10;
            var dirtyStamps = new double[15];
            for (var i = 0; i < dirtyStamps.Length; i++)
            {
                Level.cleanable!.Reset();
                var t0 = Stopwatch.GetTimestamp();
                cleaner.Stamp();
                dirtyStamps[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(dirtyStamps);
            var update = BenchReport.Median(() => { for (var i = 0; i < 10; i++) jet.UpdateMesh(); }, 20) / 10;
            report.Note($"  sprayer {jet.Name}: stamp on dirt {dirtyStamps[7] * 1000:0.0} µs, whole UpdateMesh {update * 1000:0.0} µs");
            var mesh = BenchReport.Median(() => { for (var i = 0; i < 10; i++) jet.CreateMesh(new(-0.1f, 0f), new(-1f, 2f), new(0.1f, 0f), new(1f, 2f)); }, 20) / 10;
            var ray = BenchReport.Median(() => { for (var i = 0; i < 10; i++) Host.Scene.Physics.Raycast(obj.Position, obj.Forward, jet.maxLength, jet.layerMask, out _); }, 20) / 10;
            report.Note($"  sprayer {jet.Name}: stamp {stamp * 1000:0.0} µs (brush {scale}, angle {jet.angle:0.0}), fan mesh {mesh * 1000:0.0} µs, ray {ray * 1000:0.0} µs");
        }
    }

    /// <summary>What happens between two frames, outside the measured step: the board is tended and the thumb taps.</summary>
    private void BetweenFrames(int frame)
    {
        if (frame % TendInterval == 0) Tend();
        Thumb(frame);
    }

    /// <summary>
    /// A second finger taps the dirty object five times a second, as a player's thumb does between the
    /// bot's purchases and merges (the bot itself taps only when it has nothing else to do, which on a
    /// full board with coins to spend is hardly ever).
    /// </summary>
    private void Thumb(int frame)
    {
        var touch = Host.Scene.Touch;
        switch (frame % TapInterval)
        {
            case 0:
                var camera = Host.Scene.MainCamera;
                var cleanable = Level.cleanable;
                if (camera == null || cleanable == null) return;
                var p = camera.WorldToScreenPoint(cleanable.Transform.Position);
                thumb = new Vector2(p.X, p.Y);
                touch.FeedDown(ThumbFinger, thumb.Value);
                thumbTaps++;
                break;
            case TapHoldFrames when thumb is { } down:
                touch.FeedUp(ThumbFinger, down);
                thumb = null;
                break;
        }
    }

    /// <summary>
    /// Between timed frames: the dirty object gets its dirt back before it would be clean, and place
    /// slots the bot emptied get buttons again, so the board stays full and connected.
    /// </summary>
    private void Tend()
    {
        HoldCleanable();
        // Connected, not merely placed: a button dragged off a pipe's inlet cuts the whole chain.
        if (Level.placedButtons.Count < FullPlaceField) FillPlaceField();
    }

    public string Describe()
    {
        var level = Level;
        var jets = 0;
        foreach (var jet in level.waterJets) if (!jet.isLocked) jets++;
        var pipes = 0;
        foreach (var pipe in level.sourcePipes) if (pipe.isUnlocked) pipes++;
        var stored = 0;
        foreach (var slot in level.mergeFieldSnapPoints) if (slot?.button != null) stored++;
        var bot = Host.Scene.FindObjectOfType<AutoplayBot>()!;
        var ratio = level.cleanable != null ? ChangeCounter.GetRatio(Host.Scene, level.cleanable.changeCounters) : 0f;
        return $"board: {jets} sprayers, {pipes} pipes, {level.buttons.Count} buttons ({level.placedButtons.Count} connected, {stored} stored), " +
               $"washed {ratio:P0}; {Host.Scene.Tweens.ActiveCount} tweens, {Host.Scene.Routines.Count} routines, {Host.Scene.CountObjects()} objects; thumb: {thumbTaps} taps; bot: {bot.taps} taps, {bot.buttonPurchases} buys, {bot.merges} merges, {bot.placements} placements, {bot.swaps} swaps";
    }

    /// <summary>Waits until every queued save is on the disk.</summary>
    public void FlushSaves() => Host.Scene.Services.Get<PumpWash.Platform.Storage.SaveStore>().Flush();

    public void Dispose()
    {
        Host.Scene.DestroyAll();
        Log.CloseFile();
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }

    // Finishing would exchange the object; the washing goes on instead, and a washed-out part gets its dirt back.
    private void HoldCleanable()
    {
        var cleanable = Level.cleanable;
        if (cleanable == null) return;
        cleanable.finishRatio = 2f;
        if (ChangeCounter.GetRatio(Host.Scene, cleanable.changeCounters) > 0.5f) cleanable.Reset();
    }

    private void ResizeDirt(int size)
    {
        var cleanable = Level.cleanable;
        if (cleanable == null) return;
        var largest = 1;
        foreach (var part in cleanable.paintableTextures) largest = Math.Max(largest, part.Width);
        var seed = 1;
        foreach (var part in cleanable.paintableTextures)
        {
            var side = Math.Max(16, size * part.Width / largest);
            part.BaseTexture = new Texture(StorageBench.Dirt(side, seed++), part.Name + "Dirt" + side);
        }
    }
}
