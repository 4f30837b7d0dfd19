namespace PumpWash.Platform.Input;

/// <summary>
/// The keys and gamepad buttons a host reports. The host only names what was pressed; what a key does is
/// the game's business. A gamepad's stick reports as its d-pad.
/// </summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    B,
    M,
    PadA,
    PadB,
    PadX,
    PadY,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadStart,
    PadRightTrigger,
}
