using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Tests.UI;

/// <summary>A bare scene with an active canvas, stepped at 1/60 s, for widgets tested without the game.</summary>
public sealed class UiScene : IDisposable
{
    public const float FrameStep = 1f / 60f;

    public UiScene(Vector2? screenSize = null)
    {
        Scene = new Scene();
        Scene.Faults.Rethrow = true;
        if (screenSize.HasValue) Scene.ScreenSize = screenSize.Value;
        Canvas = Canvas.Create(Scene);
        Root = Canvas.RectTransform;
    }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public T Add<T>(string name, T component) where T : Component => Root.CreateChild(name).SceneObject.AddComponent(component);

    public TextLabel Label(string name = "Label") => Root.CreateChild(name).SceneObject.AddComponent(new TextLabel());

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Scene.Step(FrameStep);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameStep - 1e-3f));

    public void Dispose() => Scene.DestroyAll();
}
