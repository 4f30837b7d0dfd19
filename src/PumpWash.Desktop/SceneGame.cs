using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>A bare scene as a desktop game (the demo scenes; anything with no per-frame driver).</summary>
public sealed class SceneGame(Scene scene, Action? onFrame = null) : IDesktopGame
{
    public Scene Scene { get; } = scene;

    public void OnFrame() => onFrame?.Invoke();
}
