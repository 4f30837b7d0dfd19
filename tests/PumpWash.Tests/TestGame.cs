using PumpWash.Content;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Tests;

/// <summary>
/// A whole game on a fresh temporary data directory, with recording backends and the local publisher,
/// stepped at a fixed 1/60 s. Faults inside the game fail the test. Dispose ends the scene (so the
/// managers' static slots are free again) and deletes the directory.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameStep = 1f / 60f;

    private readonly GameContent? content;

    /// <param name="content">The content to play; null gives the default content.</param>
    /// <param name="stepToReady">Steps the one frame after which the publisher is ready and the level exists.</param>
    /// <param name="dataDirectory">An existing directory to play in (kept on dispose); null makes a fresh one.</param>
    public TestGame(GameContent? content = null, bool stepToReady = true, string? dataDirectory = null)
    {
        Log.ConsoleEnabled = false;
        this.content = content;
        OwnsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "pumpwash-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Start(reset: false, stepToReady);
    }

    public string DataDirectory { get; }

    public bool OwnsDirectory { get; }

    public GameHost Host { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    public RecordingAudioBackend Audio { get; private set; } = null!;

    public RecordingHaptics Haptics { get; private set; } = null!;

    public LocalPublisherSdk Publisher { get; private set; } = null!;

    /// <summary>The publisher's event file in the data directory.</summary>
    public string PublisherEventFile => Path.Combine(DataDirectory, GameHost.PublisherEventFileName);

    /// <summary>A simulated finger with the given id, a touch unless told otherwise.</summary>
    public TestFinger Finger(int id = 0, FingerKind kind = FingerKind.Touch) => new(this, id, kind);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Host.Step(FrameStep);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameStep - 1e-3f));

    /// <summary>
    /// Ends this run as a killed application would (no pause, no quit) and starts the game again on the
    /// same data directory.
    /// </summary>
    public void Restart(bool reset = false, bool stepToReady = true)
    {
        // The old run's save worker finishes what it was handed, as if the kill came a moment later: in
        // one process it would otherwise go on writing a picture after the next start has looked (or,
        // with a reset, deleted them), which a killed process cannot do.
        Host.FlushSaves();
        Scene.DestroyAll();
        Log.CloseFile();
        Start(reset, stepToReady);
    }

    /// <summary>The publisher events written so far, one JSON line each.</summary>
    public string[] PublisherEvents() =>
        File.Exists(PublisherEventFile) ? File.ReadAllLines(PublisherEventFile) : Array.Empty<string>();

    public void Dispose()
    {
        Scene.DestroyAll();
        Log.CloseFile();
        if (!OwnsDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
    }

    private void Start(bool reset, bool stepToReady)
    {
        Audio = new RecordingAudioBackend();
        Haptics = new RecordingHaptics();
        var options = new GameOptions
        {
            DataDirectory = DataDirectory,
            Reset = reset,
            Audio = Audio,
            Haptics = Haptics,
            Content = content,
        };
        // The local publisher needs the scene, which the host makes: let the host build it, then keep it.
        Host = GameHost.Start(options);
        // The first scene's creation hooks ran inside Start, before faults could be made to throw.
        if (Scene.Faults.Count > 0) throw new InvalidOperationException("The game faulted while starting; see the log.");
        Scene.Faults.Rethrow = true;
        Publisher = (LocalPublisherSdk)Scene.Services.Get<IPublisherSdk>();
        if (stepToReady) StepFrames(1);
    }
}
