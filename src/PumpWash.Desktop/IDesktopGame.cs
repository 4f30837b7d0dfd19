using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>
/// What the window runs: a scene, and a hook called once per drawn frame before the frame's first step
/// (the frame may run several steps, or none), where a bot can feed its fingers. <see cref="DesktopApp"/> does
/// everything else: screen size, input, pause and quit hooks, stepping, drawing, audio updates.
/// </summary>
public interface IDesktopGame
{
    Scene Scene { get; }

    void OnFrame();

    /// <summary>The window is closing: run the quit hooks (the game saves) before the process ends.</summary>
    void Quit() => Scene.ApplicationQuit();
}
