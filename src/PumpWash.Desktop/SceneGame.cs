using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>A bare scene as a desktop game (the demo scenes).</summary>
public sealed class SceneGame(Scene scene) : IDesktopGame
{
    public Scene Scene { get; } = scene;
}
