using PumpWash.Platform.Input;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Board;

/// <summary>
/// A control standing in the world (a lock's price tag, a pipe's or a sprayer's buy sign, a popup's
/// confirm plate): a finger that goes down on it presses it. It needs a <see cref="Selectable"/> and a
/// collider on its object or a child. The board asks <see cref="IsUnderFinger"/> first and leaves such a
/// touch to the control, so pressing a control is never also a tap of the board. A control that cannot be
/// used now (<see cref="canPress"/> false: too few coins, too low a level) wears <see cref="unavailableMaterial"/>
/// (or tints its <see cref="label"/>) and a press on it does nothing.
/// </summary>
public sealed class WorldButton : Component
{
    public FingerSelector? fingerSelector;
    public Action? onPress;
    /// <summary>Whether a press would do anything now; null means always.</summary>
    public Func<bool>? canPress;
    /// <summary>The plate that shows whether the control can be used, and its two looks.</summary>
    public MeshRenderer? plate;
    public Material? availableMaterial;
    public Material? unavailableMaterial;
    /// <summary>A label that shows it instead (or too): a lock's price reads red while the coins fall short.</summary>
    public WorldLabel? label;
    public Color availableLabelColor = Color.White;
    public Color unavailableLabelColor = new(1f, 0.54f, 0.5f);

    private Action<Finger>? handler;

    public bool IsAvailable => canPress == null || canPress();

    protected override void OnEnabled()
    {
        handler ??= HandleFingerDown;
        Scene.Touch.FingerDown += handler;
        ShowAvailability();
    }

    protected override void OnDisabled()
    {
        if (handler != null) Scene.Touch.FingerDown -= handler;
    }

    // Coins and levels change while the control shows.
    protected override void OnFrame() => ShowAvailability();

    /// <summary>True when the nearest selectable under the latest finger-down is a live world control.</summary>
    public static bool IsUnderFinger(FingerSelector? selector)
    {
        if (selector == null || selector.Selection.Count == 0) return false;
        var button = selector.Selection[0].GetComponent<WorldButton>();
        return button != null && button.IsActiveAndEnabled;
    }

    private void ShowAvailability()
    {
        if (canPress == null) return;
        var available = canPress();
        if (label != null) label.Color = available ? availableLabelColor : unavailableLabelColor;
        if (plate == null || availableMaterial == null || unavailableMaterial == null) return;
        var material = available ? availableMaterial : unavailableMaterial;
        if (!ReferenceEquals(plate.Material, material)) plate.Material = material;
    }

    private void HandleFingerDown(Finger finger)
    {
        if (finger.StartedOverGui || fingerSelector == null) return;
        var selection = fingerSelector.Selection;
        if (selection.Count == 0 || selection[0].SceneObject != SceneObject) return;
        if (!IsAvailable) return;
        onPress?.Invoke();
    }
}
