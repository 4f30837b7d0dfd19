using System.Numerics;
using PumpWash.Navigation;
using PumpWash.Platform.Input;

namespace PumpWash.Tests.Navigation;

/// <summary>
/// Plays a test game by keys or by a gamepad, through the input layer the window uses: events go into an
/// <see cref="InputQueue"/> (a pad through <see cref="GamepadKeys"/>), each delivered before the step it
/// falls in. A key is pressed and let go inside one step; a pad button is held for one step.
/// </summary>
public sealed class KeyDriver
{
    private readonly TestGame game;
    private readonly InputQueue queue = new();
    private readonly FakePad? pad;
    private readonly GamepadKeys? padKeys;
    private long time;

    public KeyDriver(TestGame game, bool gamepad)
    {
        this.game = game;
        if (!gamepad) return;
        pad = new FakePad();
        padKeys = new GamepadKeys(pad);
    }

    public FocusCursor Cursor => game.Scene.FindObjectOfType<FocusCursor>()!;

    /// <summary>
    /// Presses and lets go of a key (its gamepad counterpart on a pad), then waits as a player would: a
    /// moment after a move, long enough after Enter for a dropped button to settle.
    /// </summary>
    public void Press(Key key)
    {
        if (pad == null)
        {
            queue.KeyDown(++time, key);
            queue.KeyUp(++time, key);
            Step(1);
        }
        else
        {
            pad.Press(key);
            padKeys!.Poll(queue, ++time);
            Step(1);
            pad.Release();
            padKeys.Poll(queue, ++time);
        }
        Step(key == Key.Enter ? 20 : 2);
    }

    /// <summary>Arrow presses until the cursor stands on <paramref name="target"/>; fails if it cannot get there.</summary>
    public void GoTo(object target)
    {
        if (!Cursor.Visible) Press(Key.Down); // the first key only brings the cursor back
        for (var presses = 0; presses < 24; presses++)
        {
            if (Cursor.Current is { } here && ReferenceEquals(here.Target, target)) return;
            var place = Find(target) ?? throw new InvalidOperationException($"{target} is not among the cursor's places");
            var way = place.Centre - Cursor.Current!.Value.Centre;
            Press(MathF.Abs(way.X) > MathF.Abs(way.Y) ? (way.X > 0 ? Key.Right : Key.Left) : (way.Y > 0 ? Key.Down : Key.Up));
        }
        throw new InvalidOperationException($"The cursor did not reach {target}");
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            queue.Deliver(game.Scene, time);
            game.StepFrames(1);
        }
    }

    private FocusPlace? Find(object target)
    {
        foreach (var place in Cursor.Places)
            if (ReferenceEquals(place.Target, target)) return place;
        return null;
    }

    /// <summary>A gamepad whose buttons and stick the driver sets: the keyboard's keys as the pad's.</summary>
    private sealed class FakePad : IGamepad
    {
        private Key held;

        public bool IsConnected => true;
        public Vector2 LeftStick { get; private set; }
        public float RightTrigger { get; private set; }

        public bool IsDown(Key padKey) => padKey == held;

        // Directions go to the stick, so the stick's path is the one played; the rest to the pad's buttons.
        public void Press(Key key)
        {
            switch (key)
            {
                case Key.Up: LeftStick = new Vector2(0f, -1f); break;
                case Key.Down: LeftStick = new Vector2(0f, 1f); break;
                case Key.Left: LeftStick = new Vector2(-1f, 0f); break;
                case Key.Right: LeftStick = new Vector2(1f, 0f); break;
                case Key.Space: RightTrigger = 1f; break;
                default: held = PadKey(key); break;
            }
        }

        public void Release()
        {
            held = Key.None;
            LeftStick = Vector2.Zero;
            RightTrigger = 0f;
        }

        private static Key PadKey(Key key) => key switch
        {
            Key.Enter => Key.PadA,
            Key.Escape => Key.PadB,
            Key.B => Key.PadY,
            Key.PadStart => Key.PadStart,
            _ => throw new ArgumentException($"No pad button plays {key}"),
        };
    }
}
