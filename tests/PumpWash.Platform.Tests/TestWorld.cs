global using PumpWash.Platform.Scenes;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests;

/// <summary>A small scene for engine tests: faults rethrow so a broken hook fails the test, no console noise.</summary>
internal static class TestWorld
{
    public const float Dt = 1f / 64f;   // exact in binary, so clock sums stay exact

    public static Scene NewScene()
    {
        Log.ConsoleEnabled = false;
        var scene = new Scene();
        scene.Faults.Rethrow = true;
        return scene;
    }

    public static void Steps(this Scene scene, int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++) scene.Step(dt);
    }

    /// <summary>Steps until the clock has advanced by <paramref name="seconds"/> (a whole number of frames of dt).</summary>
    public static void Run(this Scene scene, float seconds, float dt = Dt)
    {
        var frames = (int)MathF.Round(seconds / dt);
        scene.Steps(frames, dt);
    }
}

/// <summary>Writes every hook it receives into a shared journal as "name:Hook".</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Recorder>? OnFrameAction;
    public Action<Recorder>? OnCreatedAction;

    private void Write(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void OnCreated() { Write("Created"); OnCreatedAction?.Invoke(this); }
    protected internal override void OnEnabled() => Write("Enabled");
    protected internal override void OnFirstFrame() => Write("FirstFrame");
    protected internal override void OnFrame() { Write("Frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnAfterFrame() => Write("AfterFrame");
    protected internal override void OnDisabled() => Write("Disabled");
    protected internal override void OnDestroyed() => Write("Destroyed");
}
