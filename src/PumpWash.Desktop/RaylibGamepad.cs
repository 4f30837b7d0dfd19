using System.Numerics;
using PumpWash.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>The first gamepad the window knows, in the common layout (A below, B right, X left, Y above).</summary>
public sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public bool IsConnected => IsGamepadAvailable(Pad);

    public bool IsDown(Key padKey) => padKey switch
    {
        Key.PadA => IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown),
        Key.PadB => IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight),
        Key.PadX => IsGamepadButtonDown(Pad, GamepadButton.RightFaceLeft),
        Key.PadY => IsGamepadButtonDown(Pad, GamepadButton.RightFaceUp),
        Key.PadStart => IsGamepadButtonDown(Pad, GamepadButton.MiddleRight),
        Key.PadUp => IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp),
        Key.PadDown => IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown),
        Key.PadLeft => IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft),
        Key.PadRight => IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight),
        _ => false,
    };

    public Vector2 LeftStick => new(GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));

    // The window reports the trigger as a button once it is pulled past a small dead zone.
    public float RightTrigger => IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2) ? 1f : 0f;
}
