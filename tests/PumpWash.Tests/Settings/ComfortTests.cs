/*
 * Exercises the comfort features (UI scale, reduced motion, music lowered while the focus is away)
 * by running a headless game or a bare UI scene and reading back what the scene, the audio double
 * and the files hold. Whole-game tests go through the settings panel, the host's store or
 * Host.Pause, while single-component tests build a SettingsStore on a temporary directory and
 * register it in the scene's services before they make the component. The tests step frames or
 * seconds themselves, so a change that takes effect over time needs a step before its assertion.
 * The Instance singletons belong to the running game and are read again after a restart.
 */
using PumpWash.Levels;
using System.Numerics;
using System.Text.Json.Nodes;
using PumpWash.Audio;
using PumpWash.Content;
using PumpWash.Content.Effects;
using PumpWash.Content.Screens;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Settings;
using PumpWash.State;
using PumpWash.Tests.UI;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Tests.Settings;

public class ComfortTests
{
    /// <summary>
    /// Looks the panel up anew on each call, so a call after Restart finds the panel of the new
    /// game and not a reference kept from the old one. It needs a running TestGame, as
    /// UIManager.Instance is dereferenced.
    /// </summary>
    private static SettingsPanel Panel() =>
        UIManager.Instance!.inGameScreenScript!.SceneObject.GetComponentInChildren<SettingsPanel>()!;

    /// <summary>
    /// Searches the direct children only and matches by name, so the card must sit right under the
    /// panel object. A missing card throws with the panel's name, which reads better in a failed
    /// test than a null reference.
    /// </summary>
    private static RectTransform CardOf(SceneObject panel)
    {
        for (var i = 0; i < panel.Transform.ChildCount; i++)
        {
            var child = panel.Transform.GetChild(i);
            if (child.SceneObject.Name == "Card") return child.SceneObject.GetComponent<RectTransform>()!;
        }
        throw new InvalidOperationException("no card under " + panel.Name);
    }

    [Fact]
    public void UiScale_SteppedInThePanel_ScalesTheCanvasAndSurvivesARestart()
    {
        // The fit factor is read while the user scale is still 1, so the later check can expect
        // the product of both: fitted * 1.5.
        using var game = new TestGame(TestContent.Boards(1));
        var canvas = UIManager.Instance!.canvas!;
        var fitted = canvas.ScaleFactor;
        var panel = Panel();
        panel.Open();

        // Each call moves one step of 0.25, so two calls take the scale from 1 through 1.25 to
        // 1.5.
        panel.IncreaseUiScale();
        panel.IncreaseUiScale();
        panel.ToggleReducedMotion();
        game.StepFrames(1);

        Assert.Equal(1.5f, canvas.UserScale);
        Assert.Equal(fitted * 1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(("150 %", "ON"), (panel.uiScaleText!.Text, panel.reducedMotionSwitchText!.Text));

        // The restart proves that the panel's changes reached the settings file. The canvas and
        // the panel are fetched again below because the variables above still point into the ended
        // game.
        game.Restart();

        Assert.Equal(1.5f, UIManager.Instance!.canvas!.UserScale);
        Assert.True(game.Host.Settings.Current.reducedMotion);
        Panel().Open();
        game.StepFrames(1);
        Assert.Equal("150 %", Panel().uiScaleText!.Text);
    }

    /// <summary>
    /// Runs at both ends of the permitted UI scale, 1 and 2. The largest scale is the one likeliest
    /// to push a card over the screen's edge.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Panels_AtAnyUiSize_StayWhollyOnTheScreen(float uiScale)
    {
        using var game = new TestGame(TestContent.Boards(1));
        // Goes through the host's store instead of the panel's buttons, so the canvas has to
        // follow a change made elsewhere too.
        game.Host.Settings.Update(s => s with { uiScale = uiScale });
        var settings = Panel();
        settings.Open();
        var menu = game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        menu.Open();
        game.StepFrames(1);

        var screen = game.Scene.ScreenSize;
        foreach (var card in new[] { settings.panel!, menu.panel! })
        {
            // Measures the card in screen pixels after a stepped frame, so the layout at the new
            // scale has been applied.
            var rect = CardOf(card).GetScreenRect();
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= screen.X && rect.Y + rect.Height <= screen.Y,
                $"{card.Name} card at {rect} leaves the {screen} screen");
        }
    }

    /// <summary>
    /// The object starts 20 units to the left and has a duration of 2 s. Reduced motion halves the
    /// time to 1 s but keeps the path and the landing point.
    /// </summary>
    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 1f)]
    public void FlyIn_FromMinusTwentyToZero_TakesHalfTheTimeWithReducedMotion(bool reducedMotion, float seconds)
    {
        using var dir = new SettingsDirectory();
        using var ui = new UiScene();
        var store = new SettingsStore(dir.Path);
        store.Update(s => s with { reducedMotion = reducedMotion });
        // The store is registered before the Cleanable exists, so the component finds the setting
        // whenever it looks it up.
        ui.Scene.Services.Set(store);
        var cleanable = ui.Scene.CreateObject("Dirty").AddComponent(new Cleanable { flyInOutOffsetX = 20f, flyInOutDuration = 2f });
        ui.StepFrames(1);

        // Stays at -1 if the callback never runs, which then fails the timing check instead of
        // passing by chance.
        var landed = -1f;
        var start = ui.Scene.Clock.Time;
        cleanable.FlyIn(() => landed = ui.Scene.Clock.Time - start);
        // Checked before any step: FlyIn itself must move the object to its starting offset, or it
        // would show at its old place for a frame.
        Assert.Equal(-20f, cleanable.Transform.Position.X);
        // Runs past the longer of the two durations, so the flight is over in both cases.
        ui.StepSeconds(2.2f);

        Assert.Equal(seconds, landed, 0.05f);
        Assert.Equal(0f, cleanable.Transform.Position.X, 3);
    }

    /// <summary>
    /// With reduced motion 40 coins become 20, and 5 drops become 3 because the half, 2.5, is
    /// rounded up.
    /// </summary>
    [Theory]
    [InlineData(false, 40, 5, 5)]
    [InlineData(true, 40, 5, 3)]
    public void ReducedMotion_ShowsAboutHalfTheCoinsAndDrops(bool reducedMotion, int coins, int drops, int dropsShown)
    {
        using var dir = new SettingsDirectory();
        using var ui = new UiScene();
        var store = new SettingsStore(dir.Path);
        store.Update(s => s with { reducedMotion = reducedMotion });
        ui.Scene.Services.Set(store);
        var cannon = ui.Add("Cannon", new CurrencyCannon { currencyTemplate = RewardScreenLayout.CoinTemplate() });
        var splash = ui.Scene.Spawn(EffectTemplates.Splash(), Vector3.Zero, Quaternion.Identity);

        cannon.Spawn(coins, 0f);
        ui.StepFrames(1);

        // Surplus coins are not created at all, so the child count is enough here. Surplus drops
        // remain children of the splash and are only inactive, so they are counted by ActiveSelf
        // below.
        Assert.Equal(reducedMotion ? coins / 2 : coins, cannon.Transform.ChildCount);
        var shown = 0;
        for (var i = 0; i < splash.Transform.ChildCount; i++)
            if (splash.Transform.GetChild(i).SceneObject.ActiveSelf) shown++;
        Assert.Equal((drops, dropsShown), (splash.Transform.ChildCount, shown));
    }

    [Fact]
    public void FocusLost_MusicFadesDownAndBack_WithoutTouchingTheSavedSwitch()
    {
        var content = TestContent.Boards(1);
        content.music = Sounds.MusicTrack(waitForClip: true);
        // Started without stepping to ready, so that musicOn is set before the first frame.
        using var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.gameState.musicOn = true;
        game.StepFrames(1);
        var audio = AudioManager.Instance!;
        var full = audio.music!.volume;
        var voice = game.Audio.Plays.Last(p => p.ClipName == "music").Voice;

        game.Host.Pause(true);
        // Samples the volume 0.25 s into the fade and again after 0.6 s in total. The first value
        // must lie strictly between the full and the lowered volume, which rules out both a jump
        // and a fade that has not begun.
        game.StepSeconds(0.25f);
        var halfway = game.Audio.VolumeOf(voice)!.Value;
        game.StepSeconds(0.35f);

        Assert.InRange(halfway, full * AudioManager.AwayMusicVolume + 0.01f, full - 0.01f);
        Assert.Equal(full * AudioManager.AwayMusicVolume, game.Audio.VolumeOf(voice)!.Value, 4);
        Assert.True(StateManager.Instance.gameState.musicOn);

        game.Host.Pause(false);
        game.StepSeconds(0.6f);

        Assert.Equal(full, game.Audio.VolumeOf(voice)!.Value, 4);
    }

    /// <summary>
    /// The fade is already over when the music is switched on, so no running fade can lower the new
    /// voice. It has to start at the away volume by itself.
    /// </summary>
    [Fact]
    public void FocusLost_MusicSwitchedOnWhileAway_StartsAtTheLoweredVolume()
    {
        var content = TestContent.Boards(1);
        content.music = Sounds.MusicTrack(waitForClip: true);
        using var game = new TestGame(content);
        game.StepFrames(1);
        game.Host.Pause(true);
        game.StepSeconds(0.6f);

        SoundSettings.SetMusicOn(true);
        game.StepFrames(1);

        var voice = game.Audio.Plays.Last(p => p.ClipName == "music").Voice;
        Assert.Equal(AudioManager.Instance!.music!.volume * AudioManager.AwayMusicVolume, game.Audio.VolumeOf(voice)!.Value, 4);
    }

    /// <summary>
    /// Host.Pause must write the save at once: the file is read with no frame stepped in between.
    /// </summary>
    [Fact]
    public void FocusLost_BoardSavesItsButtonsToTheFile()
    {
        using var game = new TestGame();
        game.StepFrames(2);
        var level = game.Scene.FindObjectOfType<Level>()!;
        StateManager.Instance!.gameState.coins = 1000f;
        level.BuyButton();
        game.StepFrames(1);
        // Guards the last assertion, which would also hold for zero buttons on the board and zero
        // in the file.
        Assert.NotEmpty(level.buttons);

        game.Host.Pause(true);

        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDirectory, "save.json")))!;
        Assert.Equal(level.buttons.Count, saved["gameState"]!["mergeButtons"]!.AsArray().Count);
    }
}
