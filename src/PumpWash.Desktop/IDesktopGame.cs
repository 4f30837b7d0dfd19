using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>
/// What the window runs: a scene. <see cref="DesktopApp"/> does everything else: screen size, input,
/// pause and quit hooks, stepping, drawing, audio updates.
/// </summary>
public interface IDesktopGame
{
    Scene Scene { get; }

    /// <summary>The window is closing: run the quit hooks (the game saves) before the process ends.</summary>
    void Quit() => Scene.ApplicationQuit();
}
