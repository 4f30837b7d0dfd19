/*
 * Plays bot-driven games through HeadlessRun and checks progress, saving and resuming,
 * repeatability and the idle modes. Runs within a test share one temporary folder, which is how
 * the restarted game finds the first one's save. Snapshot.Of reads the live scene and the static
 * StateManager.Instance, so it has to be called before End destroys that game and before another
 * one starts. The field running holds the host that Dispose must still end if an assertion stops
 * the test early.
 */
using PumpWash.Levels;
using System.Numerics;
using PumpWash.Autoplay;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.State;
using PumpWash.Water;
using Xunit.Abstractions;

namespace PumpWash.Tests.EndToEnd;

/// <summary>
/// The whole game played by the bot through its finger, headless at a fixed step: it must get through
/// several dirty objects, save, and carry on from the saved files after a restart.
/// </summary>
public sealed class AutoplayTests : IDisposable
{
    // The sprayers paint once per frame, so a coarser step cleans differently: the game's own step is used.
    private const float Step = 1f / 60f;
    /// <summary>
    /// Options hands this to each run, so the two runs of the repeatability test start from the
    /// same seed.
    /// </summary>
    private const int Seed = 7;
    /// <summary>
    /// These limits count simulated time, so a slow machine does not change the outcome.
    /// </summary>
    private const float MaxSecondsToFirstPurchase = 30f;
    private const float MaxMinutesForThreeObjects = 15f;
    // Long enough after the third object for the next one to fly in and get partly washed.
    private const float WashAfterThirdObject = 12f;
    /// <summary>
    /// At 60 steps a second this is about 1200 steps.
    /// </summary>
    private const float PlayAfterRestart = 20f;

    private readonly ITestOutputHelper output;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "pumpwash-autoplay-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null when no host is waiting for Dispose; End clears it when it is given this same host.
    /// </summary>
    private GameHost? running;

    /// <summary>
    /// xUnit builds a new instance for each test, so each test gets its own folder, and the Guid in
    /// the name keeps tests from meeting on disk.
    /// </summary>
    public AutoplayTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(directory);
    }

    [Fact]
    public void Autoplay_FreshGame_FinishesThreeObjectsThenResumesFromItsSave()
    {
        // 15 minutes of 60 seconds at 60 steps a second is about 54,000 frames. This is only a
        // ceiling, since ReadyToSave ends the run sooner.
        var maxFrames = (int)(MaxMinutesForThreeObjects * 60f / Step);
        var played = HeadlessRun.Run(Options(), maxFrames, Step, stopWhen: ReadyToSave);
        running = played.Host;
        Print(played);

        // The lower bound matters too: a negative time fails here.
        Assert.InRange(played.FirstPurchaseSeconds, 0f, MaxSecondsToFirstPurchase);
        Assert.True(played.ObjectFinishedSeconds.Count >= 3,
            $"Only {played.ObjectFinishedSeconds.Count} objects finished in {MaxMinutesForThreeObjects} simulated minutes.");
        Assert.True(played.Merges > 0 && played.Placements > 0, "The bot never merged or never placed a button.");

        // Taken while the game is still alive, as the expected side of the comparisons after the
        // restart.
        var before = Snapshot.Of(played.Host);
        Assert.True(before.Level >= 3);
        // An untouched part would look the same in a fresh game, so only a half-done one can show
        // that the picture came from the save.
        Assert.Contains(before.Parts, p => p.Changed > 0 && p.Changed < p.Covered); // partly washed

        // The files are read straight after these two calls, so the save has to be complete by the
        // time End returns.
        played.Host.Pause(true);
        End(played.Host);

        // The saved pictures are the parts as they were when the game went away.
        var saved = new Dictionary<string, Image>();
        foreach (var part in before.Parts)
        {
            // Pictures are filed by level number and then part name, so this also checks the
            // layout on disk.
            var file = Path.Combine(directory, StateManager.DefaultTexturesDirectory, before.Level.ToString(), part.Name + ".png");
            var image = Png.Decode(File.ReadAllBytes(file));
            Assert.NotNull(image);
            AssertSamePixels(part.Image, image!, part.Name);
            // Kept for the second half of the round trip, where the restored parts are compared
            // with what the files held.
            saved[part.Name] = image!;
        }

        // The restarted game: its sprayers are held until the comparison, so nothing is washed before it.
        var restored = HeadlessRun.Run(Options(), 120, Step, onFrame: HoldSprayers, stopWhen: CleanableLoaded);
        // The run above has at most 120 frames, two simulated seconds, to load the saved object.
        running = restored.Host;
        var after = Snapshot.Of(restored.Host);

        // Coins are a float and are compared to three decimals; the levels, counts and locks below
        // must match exactly.
        Assert.Equal(before.Coins, after.Coins, 3);
        Assert.Equal(before.Level, after.Level);
        Assert.Equal(before.XpLevel, after.XpLevel);
        Assert.Equal(before.XpCount, after.XpCount);
        Assert.Equal(before.BuyButtonLevel, after.BuyButtonLevel);
        Assert.Equal(before.PipesUnlocked, after.PipesUnlocked);
        Assert.Equal(before.FieldLocks, after.FieldLocks);
        Assert.Equal(before.SprayerLocks, after.SprayerLocks);
        Assert.Equal(before.Buttons.Count, after.Buttons.Count);
        // Pairing by index works because Snapshot.Of sorts the buttons by position, so the order
        // in which the loaded game creates them does not matter.
        for (var i = 0; i < before.Buttons.Count; i++)
        {
            Assert.Equal(before.Buttons[i].Kind, after.Buttons[i].Kind);
            Assert.True(Vector3.Distance(before.Buttons[i].Position, after.Buttons[i].Position) < 1e-3f,
                $"Button {i} was at {before.Buttons[i].Position} and came back at {after.Buttons[i].Position}.");
        }
        Assert.Equal(before.Parts.Count, after.Parts.Count);
        foreach (var part in after.Parts) AssertSamePixels(saved[part.Name], part.Image, part.Name);

        // And it goes on from there: more washing, more taps.
        ReleaseSprayers(restored.Host);
        // Remembered so that the last assertion can tell whether the level object was replaced
        // during play.
        var level = restored.Host.Scene.FindObjectOfType<Level>()!;
        for (var i = 0; i < (int)(PlayAfterRestart / Step); i++) restored.Host.Step(Step);
        var later = Snapshot.Of(restored.Host);
        // Finishing the object brings in a new one with its own texel count, so the sum may drop.
        // A higher level therefore counts as progress as well.
        Assert.True(later.Level > after.Level || Changed(later) > Changed(after), "Nothing was washed after the restart.");
        Assert.True(later.XpLevel > after.XpLevel || later.XpCount > after.XpCount, "The bot did not tap after the restart.");
        Assert.Same(level, restored.Host.Scene.FindObjectOfType<Level>());
    }

    [Fact]
    public void Autoplay_SameSeedAndStep_PlaysTheSameGame()
    {
        // 30 seconds make about 1800 frames.
        var frames = (int)(30f / Step);
        var first = HeadlessRun.Run(Options(), frames, Step);
        // Must come before End, which destroys the scene it reads from.
        var a = Snapshot.Of(first.Host);
        End(first.Host);
        // Without an empty folder the second run would resume the first run's save instead of
        // starting fresh.
        Directory.Delete(directory, true);
        Directory.CreateDirectory(directory);

        var second = HeadlessRun.Run(Options(), frames, Step);
        running = second.Host;
        var b = Snapshot.Of(second.Host);

        // Two bots that did nothing would also agree, so the first run must show real play before
        // the comparison means anything.
        Assert.True(first.Taps > 0 && first.ButtonPurchaseTaps > 0, "The bot did not play.");
        Assert.Equal((first.Taps, first.ButtonPurchaseTaps, first.Merges, first.Placements),
            (second.Taps, second.ButtonPurchaseTaps, second.Merges, second.Placements));
        // No tolerance here: the same seed and step must give the same floats, bit for bit or
        // nearly any drift would show.
        Assert.Equal(a.Coins, b.Coins);
        Assert.Equal(a.Buttons, b.Buttons);
        Assert.Equal(Changed(a), Changed(b));
    }

    [Fact]
    public void Autoplay_Idle_NeverTouchesTheGameWhileTheObjectStillGetsCleaner()
    {
        var played = HeadlessRun.Run(Options(), (int)(40f / Step), Step, mode: AutoplayMode.Idle);
        running = played.Host;
        var state = StateManager.Instance!;

        Assert.Equal((0, 0, 0, 0), (played.Taps, played.ButtonPurchaseTaps, played.Merges, played.Placements));
        // Buy button level 0, XP count 0 and XP level 1 are the values of a game that nobody has
        // touched.
        Assert.Equal((0, 0, 1), (state.GetBuyButtonLevel(), state.GetXPCount(), state.GetXPLevel()));
        Assert.Empty(played.Host.Scene.FindObjectOfType<Level>()!.buttons);
        // Compares the last recorded second with the first, so the sprayers must have washed
        // something without any taps.
        Assert.True(played.WashBySecond[^1] > played.WashBySecond[0], "Waiting washed nothing.");
        // The first screen asks for a pump, and the player can buy it.
        Assert.True(played.BuyHintSeconds >= 0f && played.BuyHintAffordable);
    }

    [Fact]
    public void Autoplay_IdleThenActive_StartsPlayingAfterItsIdleMinute()
    {
        // 60 idle seconds plus 15 in which the bot has to make its first purchase.
        var played = HeadlessRun.Run(Options(), (int)(75f / Step), Step, mode: AutoplayMode.IdleThenActive);
        running = played.Host;

        // A time below 60 would mean that the bot acted during its idle minute.
        Assert.InRange(played.FirstPurchaseSeconds, 60f, 75f);
        Assert.True(played.Taps > 0, "The bot never tapped after its idle minute.");
    }

    /// <summary>
    /// The host is ended first because End closes the log file before the folder is deleted. A
    /// folder that still cannot be removed is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        if (running != null) End(running);
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
    }

    // ---- helpers ----------------------------------------------------------------------------

    private GameOptions Options() => new() { DataDirectory = directory, Seed = Seed };

    /// <summary>
    /// Called before the assertions, so a failing run still leaves its report in the test output.
    /// </summary>
    private void Print(HeadlessResult result)
    {
        var text = new StringWriter();
        result.WriteReport(text);
        output.WriteLine(text.ToString());
    }

    // Three objects done, the next one partly washed, and nothing in the middle of a move.
    private static bool ReadyToSave(HeadlessResult r)
    {
        // The count is tested first because index 2, the third object, does not exist before that.
        // If the third object finished at 400 s, the run goes on until at least 412 s.
        if (r.ObjectFinishedSeconds.Count < 3 || r.SimulatedSeconds < r.ObjectFinishedSeconds[2] + WashAfterThirdObject) return false;
        var scene = r.Host.Scene;
        var level = scene.FindObjectOfType<Level>();
        var bot = scene.FindObjectOfType<AutoplayBot>();
        if (level == null || level.isPaused || bot == null || !bot.IsIdle) return false;
        if (level.cleanable == null || !level.cleanable.hasLoaded) return false;
        // A button being dragged or gliding is between two places, so its position now need not be
        // the one that comes back from the save.
        foreach (var b in level.buttons)
            if (b.isDragging || b.isModelMovingSmoothly) return false;
        return true;
    }

    /// <summary>
    /// A missing level or a missing object gives false, so the run simply continues.
    /// </summary>
    private static bool CleanableLoaded(HeadlessResult r) =>
        r.Host.Scene.FindObjectOfType<Level>()?.cleanable is { hasLoaded: true };

    /// <summary>
    /// Runs as a frame callback and sets the flag again each time, because the level may not exist
    /// yet on the early frames.
    /// </summary>
    private static void HoldSprayers(GameHost host, int frame)
    {
        var level = host.Scene.FindObjectOfType<Level>();
        if (level == null) return;
        foreach (var jet in level.waterJets) jet.isPaused = true;
    }

    private static void ReleaseSprayers(GameHost host)
    {
        foreach (var jet in host.Scene.FindObjectOfType<Level>()!.waterJets) jet.isPaused = false;
    }

    /// <summary>
    /// Callers must be finished with the scene. Clearing running keeps Dispose from ending the same
    /// host twice.
    /// </summary>
    private void End(GameHost host)
    {
        host.Scene.DestroyAll();
        Log.CloseFile();
        if (ReferenceEquals(host, running)) running = null;
    }

    /// <summary>
    /// Adds up the changed texels of all parts, giving one number for washing progress on the
    /// current object.
    /// </summary>
    private static int Changed(Snapshot s)
    {
        var sum = 0;
        foreach (var p in s.Parts) sum += p.Changed;
        return sum;
    }

    /// <summary>
    /// Sizes are compared first because the loop uses the expected length to index both arrays. It
    /// counts all differences before failing, so the message tells a small error from a wholly
    /// wrong picture.
    /// </summary>
    private static void AssertSamePixels(Image expected, Image actual, string part)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        for (var i = 0; i < expected.Pixels.Length; i++)
            if (expected.Pixels[i] != actual.Pixels[i]) differing++;
        Assert.True(differing == 0, $"{differing} bytes of part {part} differ.");
    }

    /// <summary>What a restart must bring back, read from the live game.</summary>
    private sealed record Snapshot(
        float Coins, int Level, int XpLevel, int XpCount, int BuyButtonLevel,
        bool[] PipesUnlocked, bool[] FieldLocks, bool[] SprayerLocks,
        List<(int Kind, Vector3 Position)> Buttons, List<Part> Parts)
    {
        public static Snapshot Of(GameHost host)
        {
            var state = StateManager.Instance!;
            var level = host.Scene.FindObjectOfType<Level>()!;
            var buttons = new List<(int Kind, Vector3 Position)>();
            // The kind is stored as its index in the level's list, which can be compared between
            // two games where object references could not.
            foreach (var b in level.buttons) buttons.Add((level.mergeButtons.IndexOf(b.data!), b.Transform.Position));
            // Sorted by X and then Z: a button at X 1, Z 2 comes before one at X 1, Z 3.
            buttons.Sort((x, y) => x.Position.X != y.Position.X ? x.Position.X.CompareTo(y.Position.X) : x.Position.Z.CompareTo(y.Position.Z));
            var parts = new List<Part>();
            // With no object in the level the list stays empty.
            if (level.cleanable != null)
                foreach (var p in level.cleanable.paintableTextures)
                    parts.Add(new Part(p.Name, p.GetReadableCopy(), p.ChangedTexels, p.CoveredTexels));
            parts.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
            return new Snapshot(
                state.GetCoins(), state.GetLevel(), state.GetXPLevel(), state.GetXPCount(), state.GetBuyButtonLevel(),
                level.sourcePipes.Select(p => p.isUnlocked).ToArray(),
                level.placeFieldLocks.Select(l => l.isLocked).ToArray(),
                level.waterJets.Select(j => j.isLocked).ToArray(),
                buttons, parts);
        }
    }

    private sealed record Part(string Name, Image Image, int Changed, int Covered);
}
