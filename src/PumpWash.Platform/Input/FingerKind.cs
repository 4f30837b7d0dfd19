namespace PumpWash.Platform.Input;

/// <summary>What a finger is: a real touch, the mouse pointer, or a cursor the keys or a gamepad move.</summary>
public enum FingerKind
{
    Touch,
    Mouse,
    Cursor,
}
