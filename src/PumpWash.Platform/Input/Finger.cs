using System.Numerics;

namespace PumpWash.Platform.Input;

/// <summary>One finger (or the mouse's left button) on the screen, from down to up.</summary>
public sealed class Finger
{
    internal Finger(int id) => Id = id;

    /// <summary>The host's id of the touch point (0 for the mouse).</summary>
    public int Id { get; }

    /// <summary>What moves the finger: content tunes per kind (a lift offset that a finger needs and a pointer does not).</summary>
    public FingerKind Kind { get; internal set; }

    /// <summary>Where the finger is, in screen pixels (origin top left).</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the finger was at the previous update.</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    /// <summary>Movement since the previous update, in screen pixels.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    public Vector2 StartScreenPosition { get; internal set; }

    /// <summary>Game time at which the finger went down.</summary>
    public float StartTime { get; internal set; }

    /// <summary>The finger went down over a UI element that takes clicks; only the UI gets it.</summary>
    public bool StartedOverGui { get; internal set; }

    public bool IsDown { get; internal set; }

    public float Age(float now) => now - StartTime;
}
