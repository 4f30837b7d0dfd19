using System.Numerics;

namespace PumpWash.Navigation;

/// <summary>What a place of the focus cursor is, in the order the cursor meets them.</summary>
public enum FocusPlaceKind
{
    StorageSlot,
    FieldSlot,
    Plate,
    Control,
    Buy,
    HudButton,
    ScreenButton,
}

/// <summary>
/// One place the focus cursor can stand on: a slot, a world control or a UI button, with its screen
/// rectangle (render pixels, origin top left) as it stands this frame.
/// </summary>
public readonly record struct FocusPlace(FocusPlaceKind Kind, object Target, Vector2 Centre, Vector2 Size)
{
    public bool IsSlot => Kind is FocusPlaceKind.StorageSlot or FocusPlaceKind.FieldSlot;
}
