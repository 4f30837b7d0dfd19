/*
 * Runs the game on a generated board to check how a dirty object finishes, turns, flies, loads and
 * saves, and how its toughness sets the fans' flow. CleanableGame nests two templates: the board's
 * Level spawns the object, and each named part of it carries a paintable texture and a change
 * counter. Its constructor steps the frames needed for spawning and loading, so tests begin with a
 * loaded object. They then wash parts with Clear or call the Cleanable directly, step time, and
 * read the object, the Level and the shared StateManager.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.Water;

namespace PumpWash.Tests.Water;

using PumpWash.Levels;

/// <summary>
/// The whole game on a bare board whose dirty object is made of flat parts of 8 × 8 dirt texels, so
/// clearing one part of two changes exactly half of the object.
/// </summary>
public sealed class CleanableGame : IDisposable
{
    /// <summary>
    /// Fully opaque; the tests recognise washed texels by an alpha of 0.
    /// </summary>
    public static readonly Color Mud = new(0.4f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// The saved callback gets the state manager before the first frame, so whatever it stores is
    /// in place when the object loads.
    /// </summary>
    public CleanableGame(string[] parts, float finishRatio = 0.66f, Action<StateManager>? saved = null)
    {
        var dirt = new Texture(8, 8, "Dirt");
        dirt.Image.Fill(Mud);
        var mesh = Primitives.Plane(1f, 1f);
        // The lambda runs when the object is spawned, not here, and builds a fresh model and fresh
        // counters from the captured names.
        var dirty = new SceneTemplate("Dirty", root =>
        {
            var cleanable = new Cleanable { finishRatio = finishRatio };
            var model = root.Scene.CreateObject("Model", root.Transform);
            cleanable.model = model.Transform;
            cleanable.finishParticleFX = root.Scene.CreateObject("FinishFX", root.Transform);
            foreach (var name in parts)
            {
                var part = root.Scene.CreateObject(name, model.Transform);
                part.AddComponent(new MeshFilter { Mesh = mesh });
                part.AddComponent(new PaintableTexture { BaseTexture = dirt });
                cleanable.changeCounters.Add(part.AddComponent(new ChangeCounter()));
            }
            // Added last, when the model, finish effect and counters are filled in, so nothing the
            // component does on being added can find them missing.
            root.AddComponent(cleanable);
        });
        var board = new SceneTemplate("Board", root =>
        {
            var holder = root.Scene.CreateObject("CleanableHolder", root.Transform);
            root.AddComponent(new Level { cleanables = { dirty }, cleanableHolder = holder.Transform });
        });
        var content = new GameContent();
        content.levelTemplates.Add(board);
        // Without stepToReady the game waits, which leaves room for the saved callback before any
        // board exists.
        Game = new TestGame(content, stepToReady: false);
        saved?.Invoke(StateManager.Instance!);
        // Ready, board created, board's first frame (the object spawns), the object's first frame.
        Game.StepFrames(3);
    }

    public TestGame Game { get; }
    /// <summary>
    /// Searched again on each read, so tests that finish or destroy the object keep it in a local
    /// variable.
    /// </summary>
    public Level Level => Game.Scene.FindObjectOfType<Level>()!;
    public Cleanable Cleanable => Level.cleanable!;
    /// <summary>
    /// Returns the first part of that name when several share it, and throws when there is none.
    /// </summary>
    public PaintableTexture Part(string name) => Cleanable.paintableTextures.First(p => p.Name == name);

    public static Image Picture(Color color)
    {
        var image = new Image(8, 8);
        image.Fill(color);
        return image;
    }

    public void Dispose() => Game.Dispose();
}

public class CleanableTests
{
    private static readonly Color Washed = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// One cleared part is 64 of 128 texels, a ratio of 0.5. Reaching the finish ratio is enough,
    /// but falling short by 0.0001 is not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]     // half of the texels changed: exactly the finish ratio
    [InlineData(0.5001f, false)]
    public void Frame_RatioReachesFinishRatio_FinishesOnce(float finishRatio, bool finishes)
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" }, finishRatio);
        var cleanable = rig.Cleanable;
        cleanable.finishAudioClip = Sounds.ObjectFinished;
        // A new game starts with sound effects off; they are turned on so the finishing clip can
        // be counted.
        PumpWash.Audio.AudioManager.Instance!.soundEffectsMuted = false;

        rig.Part("Body").Clear(null, Washed);
        // Many frames pass after the ratio is reached, so a finish that repeated would show up as
        // a second clip or a further level.
        rig.Game.StepFrames(60);

        Assert.Equal(finishes, cleanable.hasFinished);
        Assert.Equal(finishes ? 1 : 0, rig.Game.Audio.Plays.Count(p => p.ClipName == Sounds.ObjectFinished.Name));
        Assert.Equal(finishes ? 1 : 0, StateManager.Instance!.GetLevel());
        Assert.Equal(finishes, cleanable.finishParticleFX!.ActiveSelf);
        if (!finishes) return;
        // Clean all over at once, and the board is paused for the exchange.
        Assert.Equal(1f, ChangeCounter.GetRatio(rig.Game.Scene, cleanable.changeCounters));
        Assert.True(rig.Level.isPaused);
        Assert.Equal(Vector3.One, cleanable.model!.LocalScale);
    }

    /// <summary>
    /// The table holds 100 and 300 with a growth of 2. Level 3 lies two past the last index, so its
    /// flow is 300 × 2 × 2 = 1200. A negative level uses the first entry, and a huge one stops at
    /// 1e9.
    /// </summary>
    [Theory]
    [InlineData(0, 100f)]
    [InlineData(1, 300f)]
    [InlineData(3, 1200f)]       // past the table: the last entry doubled for each level beyond it
    [InlineData(-1, 100f)]
    [InlineData(100000, 1e9f)]  // bounded, never infinite
    public void ApplyToughness_Level_OpensTheFansFullyAtThatLevelsFlow(int levelIndex, float flow)
    {
        using var rig = new CleanableGame(new[] { "Body" });
        var cleanable = rig.Cleanable;
        cleanable.fullFlowByLevel = new[] { 100f, 300f };
        cleanable.fullFlowGrowth = 2f;

        cleanable.ApplyToughness(rig.Level, levelIndex);

        Assert.Equal(flow, rig.Level.maxButtonValue);
    }

    [Fact]
    public void ApplyToughness_NoTableOrATinyFlow_KeepsTheFansAbleToOpen()
    {
        using var rig = new CleanableGame(new[] { "Body" });
        var level = rig.Level;
        var cleanable = rig.Cleanable;
        var before = level.maxButtonValue;

        // With no table the board keeps the maximum it already had.
        cleanable.ApplyToughness(level, 2);
        Assert.Equal(before, level.maxButtonValue);

        // A flow this small must still leave the maximum above the minimum, or the fans would have
        // no range to open in.
        cleanable.fullFlowByLevel = new[] { 0.5f };
        cleanable.ApplyToughness(level, 0);
        Assert.True(level.maxButtonValue > level.minButtonValue);
    }

    [Fact]
    public void Frame_Paused_DoesNotTurnButStillFinishes()
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" }, 0.5f);
        var cleanable = rig.Cleanable;
        // Pausing the object stops its turning only; the ratio is still checked each frame, so
        // washing one of two parts finishes it.
        cleanable.isPaused = true;
        var rotation = cleanable.Transform.Rotation;

        rig.Part("Wheel").Clear(null, Washed);
        rig.Game.StepFrames(10);

        Assert.Equal(rotation, cleanable.Transform.Rotation);
        Assert.True(cleanable.hasFinished);
    }

    [Fact]
    public void Frame_Running_TurnsAboutTheVerticalAtTheBoardsSpeed()
    {
        using var rig = new CleanableGame(new[] { "Body" });
        // The board counts as tapped for its first second; after that it settles at its resting speed.
        rig.Game.StepFrames(180);
        var before = rig.Cleanable.Transform.EulerAngles.Y;

        rig.Game.StepFrames(60);

        // 10 degrees a second.
        Assert.Equal(10f, MathEx.Wrap360(rig.Cleanable.Transform.EulerAngles.Y - before), 1);
    }

    [Fact]
    public void Load_FirstAppearance_KeepsTheTemplateDirtAndSavesEveryPart()
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" });

        Assert.True(rig.Cleanable.hasLoaded);
        var saved = StateManager.Instance!.GetCleanableTextures(0);
        // Sorted first, because the key order of the saved set is not part of what is checked.
        Assert.Equal(new[] { "Body", "Wheel" }, saved.Keys.OrderBy(k => k));
        // Compared as 8-bit channels, the form in which the image stores them, which avoids float
        // rounding.
        Assert.All(saved.Values, image => Assert.Equal(CleanableGame.Mud.A8, image.GetPixel(3, 3).A8));
        Assert.All(saved.Values, image => Assert.Equal(CleanableGame.Mud.G8, image.GetPixel(3, 3).G8));
    }

    [Fact]
    public void Load_SomePartsSaved_RestoresThoseKeepsTheRestAndSavesTheWholeSet()
    {
        // Same colour as the dirt but with alpha 0, so alpha alone tells a restored part from one
        // that kept its template texture.
        var washed = CleanableGame.Picture(new Color(0.4f, 0.3f, 0.2f, 0f));
        using var rig = new CleanableGame(new[] { "Body", "Wheel" },
            saved: state => state.SetCleanableTextures(0, new Dictionary<string, Image> { ["Body"] = washed }));

        Assert.Equal(0f, rig.Part("Body").Current.Image.GetPixel(2, 2).A);
        Assert.Equal(1f, rig.Part("Wheel").Current.Image.GetPixel(2, 2).A);
        // Only Body was stored beforehand, so finding Wheel here shows that loading wrote the
        // whole set back.
        var saved = StateManager.Instance!.GetCleanableTextures(0);
        Assert.Equal(new[] { "Body", "Wheel" }, saved.Keys.OrderBy(k => k));
        Assert.Equal(0f, saved["Body"].GetPixel(2, 2).A);
    }

    [Fact]
    public void Load_TwoPartsOfOneName_LogsTheRepeatedNames()
    {
        // Capture has to start before the game is built, because the error is logged while the
        // constructor steps the loading frames.
        using var log = Log.Capture();
        using var rig = new CleanableGame(new[] { "Body", "Wheel", "Wheel" });

        // The name appears once after the colon although two parts carry it.
        Assert.Contains(log.Errors, e => e.Contains("several parts with the same name") && e.EndsWith(": Wheel"));
        Assert.Equal(3, rig.Cleanable.paintableTextures.Length);
    }

    [Fact]
    public void FlyIn_AnywhereInTheScene_StartsAtMinusTwentyAndArrivesAtZeroInTwoSeconds()
    {
        using var rig = new CleanableGame(new[] { "Body" });
        var cleanable = rig.Cleanable;
        // The starting X of 7 must be ignored, while Y and Z have to survive the flight unchanged.
        cleanable.Transform.Position = new Vector3(7f, 1f, 3f);
        var arrived = 0;

        cleanable.FlyIn(() => arrived++);

        Assert.Equal(new Vector3(-20f, 1f, 3f), cleanable.Transform.Position);
        rig.Game.StepSeconds(1f);
        // Halfway through the time the object is about halfway along, near -10.
        Assert.InRange(cleanable.Transform.Position.X, -11f, -9f);
        Assert.Equal(0, arrived);
        // Brings the total to 2.05 s, just past the end. The counter also shows that the callback
        // ran once and not before arrival.
        rig.Game.StepSeconds(1.05f);
        Assert.Equal(new Vector3(0f, 1f, 3f), cleanable.Transform.Position);
        Assert.Equal(1, arrived);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroy_DuringAFlight_KillsItWithoutRunningTheCompletion(bool flyIn)
    {
        using var rig = new CleanableGame(new[] { "Body" });
        var cleanable = rig.Cleanable;
        var completed = false;
        if (flyIn) cleanable.FlyIn(() => completed = true);
        else cleanable.FlyOut(() => completed = true);
        // A quarter of the fly-in's two seconds, so the object is destroyed in mid-flight; the
        // later three seconds outlast what was left.
        rig.Game.StepSeconds(0.5f);

        rig.Game.Scene.Destroy(cleanable.SceneObject);
        rig.Game.StepSeconds(3f);

        Assert.False(completed);
        Assert.False(cleanable.IsAlive);
    }

    [Fact]
    public void Save_BeforeTheLoad_WritesNothing()
    {
        using var rig = new CleanableGame(new[] { "Body" });
        // The constructor's own load has already saved the parts, so the entry is cleared to make
        // an unwanted write visible.
        StateManager.Instance!.RemoveCleanableTextures(0);
        // No frame is stepped after this, so the component has not loaded and has nothing of its
        // own to save.
        var fresh = rig.Game.Scene.CreateObject("Unloaded").AddComponent(new Cleanable());

        fresh.Save();

        Assert.Empty(StateManager.Instance.GetCleanableTextures(0));
    }
}
