/*
 * Brings a game to a chosen moment of movement, quits it there and compares what a second game
 * loads from the same directory. Reach picks the way: the drag is made by hand on a game that the
 * autoplay bot warmed up, while the merge and the fly-out come from a headless run stopped by a
 * predicate. Snapshot reduces each game to coins, level, button kinds and washed texels. The
 * static StateManager.Instance serves whichever game is current, so one game has to be read, quit
 * and destroyed before the next starts.
 */
using PumpWash.Levels;
using System.Numerics;
using PumpWash.Autoplay;
using PumpWash.Board;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Water;

namespace PumpWash.Tests.Reliability;

/// <summary>
/// The window is closed while something is moving: the close path (the host quits: the board saves, the
/// pictures are flushed, the log is closed) must leave a save that a new game loads without an error,
/// with the same coins, level and buttons.
/// </summary>
public sealed class QuitMidActionTests : IDisposable
{
    public enum Moment { Drag, MergeGlide, FlyOut }

    private const float Step = 1f / 60f;
    private const int Seed = 5;
    /// <summary>
    /// 3,600 steps of 1/60 s, so the warm-up ends after 60 simulated seconds even if no calm moment
    /// came.
    /// </summary>
    private const int WarmUpFrames = 60 * 60;
    // Well past the first finished object with this seed (about four minutes of play).
    private const int MaxFramesToFlyOut = 10 * 60 * 60;
    private const int MaxFramesToLoad = 120;

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each moment plays and saves in a
    /// directory of its own.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "pumpwash-quit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The game Dispose still has to tear down; null once the test has quit and destroyed it
    /// itself.
    /// </summary>
    private GameHost? running;

    public QuitMidActionTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(directory);
    }

    [Theory]
    [InlineData(Moment.Drag)]
    [InlineData(Moment.MergeGlide)]
    [InlineData(Moment.FlyOut)]
    public void Quit_InTheMiddleOfAnAction_SavesAndTheNextStartLoadsTheSameGame(Moment moment)
    {
        // Capturing starts before the first game, so the check for errors below covers play,
        // quitting and loading alike.
        using var log = Log.Capture();
        var host = Reach(moment);
        // Has to be read before the quit: afterwards the scene is destroyed and the static state
        // belongs to the next game.
        var before = Snapshot.Of(host);
        Assert.True(before.Kinds.Count > 0, "No buttons on the board, so nothing could be lost.");

        host.Quit();
        host.Scene.DestroyAll();
        running = null;

        using var again = new TestGame(stepToReady: false, dataDirectory: directory);
        var level = WaitForCleanable(again);
        var after = Snapshot.Of(again.Host);

        Assert.Empty(log.Errors);
        Assert.Equal(before.Coins, after.Coins, 3);
        Assert.Equal(before.Level, after.Level);
        Assert.Equal(before.Kinds, after.Kinds);
        // Add returns false for a place already in the set. Rounding to two decimals makes
        // near-equal places count as one: 1.001 and 1.004 both become 1.
        var places = new HashSet<Vector3>();
        foreach (var b in level.buttons)
            Assert.True(places.Add(Round(b.Transform.Position)), $"Two buttons came back at {b.Transform.Position}.");
        foreach (var b in level.buttons) Assert.True(b.isInititialized, $"A button came back off the board at {b.Transform.Position}.");
        Assert.NotNull(level.cleanable);
        Assert.True(level.cleanable!.hasLoaded, "The dirty object's pictures did not load.");
        // The board's object is the saved one, washed as far as it was (the sprayers are held while loading).
        Assert.Equal(before.Changed, Changed(level.cleanable));
    }

    public void Dispose()
    {
        // Reached with a game only when the case failed before its own quit; the scene and the log
        // file are then closed before the directory is deleted.
        if (running != null)
        {
            running.Scene.DestroyAll();
            Log.CloseFile();
        }
        try { Directory.Delete(directory, true); }
        catch (IOException) { }
    }

    // ---- the three moments ------------------------------------------------------------------

    private GameHost Reach(Moment moment) => moment switch
    {
        Moment.Drag => HoldADragHalfWay(),
        Moment.MergeGlide => PlayUntil(MaxFramesToFlyOut, MergeGliding),
        _ => PlayUntil(MaxFramesToFlyOut, FlyingOut),
    };

    private GameHost PlayUntil(int frames, Func<HeadlessResult, bool> moment)
    {
        var played = HeadlessRun.Run(Options(), frames, Step, stopWhen: moment);
        // Set before the assertion, so that Dispose also cleans up when the moment never came.
        running = played.Host;
        // The run also ends when its frames are used up, so the predicate is asked once more to
        // tell the two endings apart.
        Assert.True(moment(played), $"The moment did not come in {played.SimulatedSeconds:F0} simulated seconds.");
        return played.Host;
    }

    // The bot buys and places some buttons; then a player's finger lifts one and stops half-way to a free slot.
    private GameHost HoldADragHalfWay()
    {
        // Two games in turn: the bot's game quits to leave its buttons in the save, then a
        // TestGame loads that save and lends the finger for the drag.
        var warmUp = HeadlessRun.Run(Options(), WarmUpFrames, Step, stopWhen: r => r.SimulatedSeconds > 20f && Calm(r.Host));
        warmUp.Host.Quit();
        warmUp.Host.Scene.DestroyAll();

        var game = new TestGame(stepToReady: false, dataDirectory: directory);
        running = game.Host;
        var level = WaitForCleanable(game);
        Assert.NotEmpty(level.buttons);
        var button = level.buttons[0];
        var free = Array.Find(level.mergeFieldSnapPoints, s => s != null && s.IsFree());
        Assert.NotNull(free);
        var from = ScreenOf(game, button.Transform.Position);
        var to = ScreenOf(game, free!.Transform.Position);

        var finger = game.Finger();
        finger.Down(from);
        // The finger rests a little longer than dragStartDuration before it moves, so that the
        // hold counts as the start of a drag.
        game.StepSeconds(level.dragStartDuration + 0.1f);
        // i / 10 stops at 5 / 10, which leaves the button at half the way with the finger still
        // down.
        for (var i = 1; i <= 5; i++) finger.Move(Vector2.Lerp(from, to, i / 10f));
        Assert.True(button.isDragging, "The finger did not pick the button up.");
        return game.Host;
    }

    /// <summary>
    /// True while a released button's model is still moving and its merge partner is on the board
    /// and in the level's list, so the pair has not yet become one button.
    /// </summary>
    private static bool MergeGliding(HeadlessResult r)
    {
        var level = r.Host.Scene.FindObjectOfType<Level>();
        if (level == null) return false;
        foreach (var b in level.buttons)
            if (b.isModelMovingSmoothly && !b.isDragging && b.dropMergePartner is { IsOnBoard: true } partner && level.buttons.Contains(partner))
                return true;
        return false;
    }

    // The finished object is on its way out while the next one flies in.
    private static bool FlyingOut(HeadlessResult r)
    {
        var level = r.Host.Scene.FindObjectOfType<Level>();
        if (level == null || r.ObjectFinishedSeconds.Count == 0) return false;
        var found = new List<Cleanable>();
        r.Host.Scene.FindObjectsOfType(found);
        // Two objects must exist at once, and a finished one must be more than 1 unit from the
        // middle in X, so an object that has finished but not yet left does not count.
        return found.Count >= 2 && found.Exists(c => c.hasFinished && MathF.Abs(c.Transform.Position.X) > 1f);
    }

    /// <summary>
    /// Nothing may be dragged or gliding and the bot must be idle, so the warm-up save holds
    /// settled buttons, and at least one of them.
    /// </summary>
    private static bool Calm(GameHost host)
    {
        var level = host.Scene.FindObjectOfType<Level>();
        var bot = host.Scene.FindObjectOfType<AutoplayBot>();
        if (level == null || level.isPaused || bot == null || !bot.IsIdle || level.buttons.Count == 0) return false;
        foreach (var b in level.buttons)
            if (b.isDragging || b.isModelMovingSmoothly) return false;
        return true;
    }

    // ---- helpers ----------------------------------------------------------------------------

    private GameOptions Options() => new() { DataDirectory = directory, Seed = Seed };

    // Steps the restarted game until its object has loaded, with the sprayers held so nothing is washed meanwhile.
    private static Level WaitForCleanable(TestGame game)
    {
        Level? level = null;
        // Running out of frames fails here only if no Level appeared; whether the object has
        // loaded is left for the caller to check.
        for (var i = 0; i < MaxFramesToLoad; i++)
        {
            level = game.Scene.FindObjectOfType<Level>();
            if (level != null)
            {
                // Repeated on each pass and before the next step, so jets are held as soon as
                // their level is found.
                foreach (var jet in level.waterJets) jet.isPaused = true;
                if (level.cleanable is { hasLoaded: true }) break;
            }
            game.StepFrames(1);
        }
        Assert.NotNull(level);
        return level!;
    }

    private static Vector2 ScreenOf(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    private static int Changed(Cleanable? cleanable)
    {
        var sum = 0;
        if (cleanable != null)
            foreach (var p in cleanable.paintableTextures) sum += p.ChangedTexels;
        return sum;
    }

    /// <summary>
    /// Compared field by field in the test, because a record's own equality would compare the Kinds
    /// lists by reference.
    /// </summary>
    private sealed record Snapshot(float Coins, int Level, List<int> Kinds, int Changed)
    {
        public static Snapshot Of(GameHost host)
        {
            var state = StateManager.Instance!;
            var level = host.Scene.FindObjectOfType<Level>()!;
            // A pair still gliding into one spot is what the merge makes of it: the player has merged them.
            var kinds = new List<int>();
            var merged = new HashSet<MergeButton>();
            foreach (var b in level.buttons)
            {
                if (merged.Contains(b)) continue;
                // A partner is another uncounted button of the same kind less than 0.01 away. Two
                // such buttons add one entry, the kind of nextLevel, and the partner is skipped
                // when its turn comes.
                var partner = level.buttons.Find(o => o != b && o.data == b.data && !merged.Contains(o) &&
                                                      Vector3.Distance(o.Transform.Position, b.Transform.Position) < 1e-2f);
                if (partner != null) merged.Add(partner);
                kinds.Add(level.mergeButtons.IndexOf(partner != null ? b.data!.nextLevel! : b.data!));
            }
            // The order of the buttons in the level does not matter, only which kinds there are
            // and how many of each.
            kinds.Sort();
            return new Snapshot(state.GetCoins(), state.GetLevel(), kinds, QuitMidActionTests.Changed(level.cleanable));
        }
    }
}
