namespace PumpWash.Platform.Input;

/// <summary>
/// Turns a polled gamepad into key presses and releases: each button as its key, the stick pushed past a
/// threshold as the d-pad's direction, the pulled trigger as <see cref="Key.PadRightTrigger"/>. A stick or
/// trigger has to come back well under its threshold before it counts as released, so a resting thumb
/// does not flicker.
/// </summary>
public sealed class GamepadKeys
{
    private const float PressAt = 0.5f;
    private const float ReleaseAt = 0.3f;

    private static readonly Key[] Buttons = { Key.PadA, Key.PadB, Key.PadX, Key.PadY, Key.PadStart };
    private static readonly Key[] Directions = { Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight };

    private readonly IGamepad pad;
    private readonly bool[] buttonsDown = new bool[Buttons.Length];
    private readonly bool[] directionsDown = new bool[Directions.Length];
    private bool triggerDown;

    public GamepadKeys(IGamepad pad) => this.pad = pad;

    /// <summary>Reads the pad and adds every change since the last read to <paramref name="queue"/>.</summary>
    public void Poll(InputQueue queue, long timestamp)
    {
        var connected = pad.IsConnected;
        for (var i = 0; i < Buttons.Length; i++)
            Report(queue, timestamp, Buttons[i], ref buttonsDown[i], connected && pad.IsDown(Buttons[i]));

        var stick = connected ? pad.LeftStick : default;
        for (var i = 0; i < Directions.Length; i++)
        {
            var push = Directions[i] switch
            {
                Key.PadUp => -stick.Y,
                Key.PadDown => stick.Y,
                Key.PadLeft => -stick.X,
                _ => stick.X,
            };
            var held = connected && (pad.IsDown(Directions[i]) || push >= (directionsDown[i] ? ReleaseAt : PressAt));
            Report(queue, timestamp, Directions[i], ref directionsDown[i], held);
        }

        var trigger = connected ? pad.RightTrigger : 0f;
        Report(queue, timestamp, Key.PadRightTrigger, ref triggerDown, trigger >= (triggerDown ? ReleaseAt : PressAt));
    }

    private static void Report(InputQueue queue, long timestamp, Key key, ref bool wasDown, bool isDown)
    {
        if (isDown == wasDown) return;
        wasDown = isDown;
        if (isDown) queue.KeyDown(timestamp, key);
        else queue.KeyUp(timestamp, key);
    }
}
