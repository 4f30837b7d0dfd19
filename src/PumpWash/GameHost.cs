using System.Numerics;
using PumpWash.Audio;
using PumpWash.Content;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Input;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.Platform.Time;
using PumpWash.Platform.UI;
using PumpWash.Content.Screens;
using PumpWash.Settings;
using PumpWash.Shell;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash;

/// <summary>
/// The one way into the game: builds the first scene (managers, camera, touch selection, canvas)
/// from the content and the host's services. The desktop and the tests both start here.
/// </summary>
public sealed class GameHost
{
    public const string LogFileName = "game.log";
    public const string PublisherEventFileName = "publisher-events.jsonl";

    public const int StepsPerSecond = 60;

    // A longer frame (a debugger stop, a dragged window) is taken as this long, so nothing jumps.
    public const float MaxFrameSeconds = 0.1f;

    // Catching up after a slow frame runs at most this many steps in one frame (the clamp's worth), so a
    // renderer slower than the steps cannot make each frame slower still.
    public const int MaxStepsPerFrame = 6;

    private readonly IAudioBackend audio;

    private GameHost(Scene scene, GameContent content, string dataDirectory, IAudioBackend audio)
    {
        Scene = scene;
        Content = content;
        DataDirectoryPath = dataDirectory;
        this.audio = audio;
    }

    public Scene Scene { get; }

    public GameContent Content { get; }

    /// <summary>The full path of the directory that holds the save, the textures and the logs.</summary>
    public string DataDirectoryPath { get; }

    /// <summary>The clock every real-time run of the game steps by, with timestamps of <paramref name="frequency"/> ticks a second.</summary>
    public static FixedStepClock CreateClock(long frequency, bool oneStepPerFrame) =>
        new(frequency, StepsPerSecond, MaxFrameSeconds, MaxStepsPerFrame, oneStepPerFrame);

    public static GameHost Start(GameOptions options)
    {
        var dataDirectory = PumpWash.DataDirectory.Resolve(options.DataDirectory);
        Directory.CreateDirectory(dataDirectory);
        Log.OpenFile(Path.Combine(dataDirectory, LogFileName));

        var scene = new Scene(options.Seed);
        var store = new SaveStore(dataDirectory);
        if (options.Reset) DeleteSavedState(store);
        var audio = options.Audio ?? new NullAudioBackend();
        scene.Services.Set(store);
        scene.Services.Set(options.Settings ?? new SettingsStore(dataDirectory));
        scene.Services.Set(audio);
        scene.Services.Set(options.Haptics ?? new NullHaptics());
        scene.Services.Set(options.Publisher ??
                           new LocalPublisherSdk(scene, Path.Combine(dataDirectory, PublisherEventFileName)));

        var content = options.Content ?? GameContent.CreateDefault();
        GameSprites.Register();
        BuildFirstScene(scene, content);
        content.PrepareInBackground(State.StateManager.Instance?.GetLevel() ?? 0);
        if (options.Autoplay) scene.CreateObject("AutoplayBot").AddComponent(new Autoplay.AutoplayBot());
        return new GameHost(scene, content, dataDirectory, audio);
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float deltaSeconds)
    {
        Scene.Step(deltaSeconds);
        audio.Update();
    }

    /// <summary>The player's settings, kept in their own file beside the save.</summary>
    public SettingsStore Settings => Scene.Services.Get<SettingsStore>();

    /// <summary>
    /// The application lost (true) or regained (false) the focus: the board saves on losing it, and the
    /// music fades down while the game is away.
    /// </summary>
    /// <remarks>
    /// Losing the focus saves, and the saved pictures are on the disk before this returns: an application
    /// in the background may be ended without another word.
    /// </remarks>
    public void Pause(bool paused)
    {
        Scene.ApplicationPause(paused);
        AudioManager.Instance?.SetFocusVolume(paused ? AudioManager.AwayMusicVolume : 1f);
        if (paused) FlushSaves();
    }

    /// <summary>The application quits: the game saves, the queued pictures reach the disk, then the log file is closed.</summary>
    public void Quit()
    {
        Scene.ApplicationQuit();
        FlushSaves();
        Log.CloseFile();
    }

    /// <summary>Waits until every picture the game queued for saving is written.</summary>
    public void FlushSaves() => Scene.Services.Find<SaveStore>()?.Flush();

    // The record, its previous copy and every saved texture go before the state manager loads.
    private static void DeleteSavedState(SaveStore store)
    {
        var file = store.DefaultSettings.FileName;
        foreach (var name in new[] { file, file + SaveStore.BackupSuffix, file + SaveStore.TemporarySuffix })
        {
            var path = store.ResolvePath(name);
            try
            {
                if (path != null && File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not delete " + name + " for a fresh start: " + e.Message);
            }
        }
        if (!store.DeleteDirectory(StateManager.DefaultTexturesDirectory))
            Log.Error("Could not delete the saved textures for a fresh start!");
    }

    private static void BuildFirstScene(Scene scene, GameContent content)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 14f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.5f), Vector3.UnitY);
        cameraObject.AddComponent(new Camera { FieldOfView = 50f });
        // Keeps the board in view as the window is resized: 50 degrees on a 9:16 portrait and wider, more on narrower.
        cameraObject.AddComponent(new CameraFitter { size = new Vector2(8.73f, 15.52f) });

        scene.CreateObject("FingerSelector").AddComponent<FingerSelector>();

        // Inactive in the scene data: the UI manager switches it on, which creates (and hides) the screens.
        var ui = new UIManager();
        GameCanvas.Build(scene, ui);
        if (ui.inGameScreenScript?.SceneObject.GetComponent<RectTransform>() is { } hud)
            SaveNotice.Build(hud, scene.Services.Get<SaveStore>());

        // The state manager goes first so the saved record exists before anyone asks for it.
        scene.CreateObject("StateManager").AddComponent<StateManager>();
        scene.CreateObject("UIManager").AddComponent(ui);
        scene.CreateObject("AudioManager").AddComponent(new AudioManager { music = content.music });
        scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        scene.CreateObject("GameManager").AddComponent(new GameManager { levelData = content.levelTemplates.ToArray() });
        // What the keys and a gamepad do, and the cursor they move.
        Navigation.GameKeys.Create(scene);
    }
}
