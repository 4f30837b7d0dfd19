using System.Text;
using System.Text.Json;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Services;

/// <summary>
/// The publisher SDK of a build without a publisher: it reports ready on the main thread in the frame
/// after <see cref="Initialize"/>, and appends every event as one JSON line
/// (<c>{"event":"level_started","level":3,"frame":120}</c>) to an event file, so a run can be audited
/// afterwards. A listener added after the SDK became ready is not lost: it is called in the next
/// frame, as if it had been waiting. A failing write is logged, never thrown.
/// </summary>
public sealed class LocalPublisherSdk : IPublisherSdk
{
    private readonly Scene scene;
    private readonly List<Action> listeners = new();
    private bool initializeCalled;
    private bool writeFailing; // said once until an event gets through again

    public LocalPublisherSdk(Scene scene, string eventFilePath)
    {
        this.scene = scene;
        EventFilePath = eventFilePath;
    }

    public string EventFilePath { get; }

    public bool IsReady { get; private set; }

    public void AddReadyListener(Action listener)
    {
        if (listener == null) return;
        if (!IsReady)
        {
            listeners.Add(listener);
            return;
        }
        InNextFrame(() => Call(listener));
    }

    /// <summary>Starts the SDK; a second call does nothing.</summary>
    public void Initialize()
    {
        if (initializeCalled) return;
        initializeCalled = true;
        InNextFrame(BecomeReady);
    }

    public void NotifyLevelStarted(long level) => WriteEvent("level_started", level);

    public void NotifyLevelCompleted(long level) => WriteEvent("level_completed", level);

    /// <summary>Runs an action on the main thread in the frame after this one.</summary>
    private void InNextFrame(Action action)
    {
        // A timer of 0 s registered during a frame's hooks fires in that same frame, so one that
        // finds itself still in the frame it was made in waits once more.
        var frame = scene.Clock.FrameCount;
        void Run()
        {
            if (scene.Clock.FrameCount == frame) scene.Timers.Register(0f, Run);
            else action();
        }
        scene.Timers.Register(0f, Run);
    }

    private void BecomeReady()
    {
        IsReady = true;
        WriteEvent("initialized", null);
        var waiting = listeners.ToArray();
        listeners.Clear();
        foreach (var listener in waiting) Call(listener);
    }

    private void Call(Action listener)
    {
        // One failing listener must not keep the others from hearing that the SDK is ready.
        try { listener(); }
        catch (Exception e) when (!scene.Faults.Rethrow) { scene.Faults.Report(e, "Publisher ready listener"); }
    }

    private void WriteEvent(string name, long? level)
    {
        try
        {
            var line = new StringBuilder(64);
            using (var buffer = new MemoryStream())
            {
                using (var json = new Utf8JsonWriter(buffer))
                {
                    json.WriteStartObject();
                    json.WriteString("event", name);
                    if (level.HasValue) json.WriteNumber("level", level.Value);
                    json.WriteNumber("frame", scene.Clock.FrameCount);
                    json.WriteEndObject();
                }
                line.Append(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)).Append('\n');
            }
            var directory = Path.GetDirectoryName(Path.GetFullPath(EventFilePath));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            if (Storage.RegularFile.IsSomethingElse(EventFilePath)) throw new IOException("it is not a regular file");
            File.AppendAllText(EventFilePath, line.ToString());
            if (writeFailing) Log.Info($"Publisher events reach {EventFilePath} again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!writeFailing) Log.Error($"Could not write the publisher event {name} to {EventFilePath}: {e.Message}");
            writeFailing = true;
        }
    }
}
