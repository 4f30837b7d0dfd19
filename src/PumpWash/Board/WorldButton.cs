using PumpWash.Platform.Input;
using PumpWash.Platform.Scene;

namespace PumpWash.Board;

/// <summary>
/// A purchase control standing in the world (a lock's price tag, a pipe's buy sign): a finger that goes
/// down on it presses it. It needs a <see cref="Selectable"/> and a collider on its object.
/// </summary>
public sealed class WorldButton : Component
{
    public FingerSelector? fingerSelector;
    public Action? onPress;

    private Action<Finger>? handler;

    protected override void OnEnabled()
    {
        handler ??= HandleFingerDown;
        Scene.Touch.FingerDown += handler;
    }

    protected override void OnDisabled()
    {
        if (handler != null) Scene.Touch.FingerDown -= handler;
    }

    private void HandleFingerDown(Finger finger)
    {
        if (finger.StartedOverGui || fingerSelector == null) return;
        var selection = fingerSelector.Selection;
        if (selection.Count == 0 || selection[0].SceneObject != SceneObject) return;
        onPress?.Invoke();
    }
}
