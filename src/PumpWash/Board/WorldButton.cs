using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;

namespace PumpWash.Board;

/// <summary>
/// A control standing in the world (a lock's price tag, a pipe's or a sprayer's buy sign, a popup's
/// confirm plate): a finger that goes down on it presses it. It needs a <see cref="Selectable"/> and a
/// collider on its object or a child. The board asks <see cref="IsUnderFinger"/> first and leaves such a
/// touch to the control, so pressing a control is never also a tap of the board.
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

    /// <summary>True when the nearest selectable under the latest finger-down is a live world control.</summary>
    public static bool IsUnderFinger(FingerSelector? selector)
    {
        if (selector == null || selector.Selection.Count == 0) return false;
        var button = selector.Selection[0].GetComponent<WorldButton>();
        return button != null && button.IsActiveAndEnabled;
    }

    private void HandleFingerDown(Finger finger)
    {
        if (finger.StartedOverGui || fingerSelector == null) return;
        var selection = fingerSelector.Selection;
        if (selection.Count == 0 || selection[0].SceneObject != SceneObject) return;
        onPress?.Invoke();
    }
}
