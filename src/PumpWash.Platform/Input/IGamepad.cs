using System.Numerics;

namespace PumpWash.Platform.Input;

/// <summary>One gamepad as the host reads it, once a frame: its buttons (as <see cref="Key"/>s), its left stick and right trigger.</summary>
public interface IGamepad
{
    bool IsConnected { get; }

    /// <summary>Held: one of the pad's keys (<see cref="Key.PadA"/> to <see cref="Key.PadStart"/>; the d-pad as its directions).</summary>
    bool IsDown(Key padKey);

    /// <summary>The left stick, each axis -1..1, +Y down.</summary>
    Vector2 LeftStick { get; }

    /// <summary>The right trigger, 0 (released) to 1 (pulled).</summary>
    float RightTrigger { get; }
}
