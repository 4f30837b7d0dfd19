/*
 * Checks how GamepadKeys turns the polled state of a pad into key down and key up events. Each
 * case scripts a row of pad states; Apply writes one into FakePad, then Poll queues the changes,
 * the queue delivers them and a scene step raises the events. Stick and trigger use a lower level
 * for letting go than for pressing: a stick at 0.6 presses, 0.4 still holds and 0.2 releases.
 */
using System.Numerics;
using PumpWash.Platform.Input;

namespace PumpWash.Platform.Tests.Input;

public class GamepadKeysTests
{
    private sealed class FakePad : IGamepad
    {
        public bool IsConnected { get; set; } = true;
        public HashSet<Key> Held { get; } = new();
        public Vector2 LeftStick { get; set; }
        public float RightTrigger { get; set; }
        public bool IsDown(Key padKey) => Held.Contains(padKey);
    }

    // Each poll's pad state as "stick x,y trigger t buttons", and the key events expected after it.
    [Theory]
    [InlineData("0.6,0 0 -|0.4,0 0 -|0.2,0 0 -", "down PadRight||up PadRight")]          // let go well under the threshold
    [InlineData("0,-0.45 0 -|0,-0.55 0 -", "|down PadUp")]                               // a resting thumb is no push
    [InlineData("0.5,0.5 0 -", "down PadDown,down PadRight")]                             // a diagonal is both directions
    [InlineData("0 0 PadA|0 0 PadA|0 0 -", "down PadA||up PadA")]
    [InlineData("0 0.9 -|0 0.35 -|0 0.1 -", "down PadRightTrigger||up PadRightTrigger")]
    [InlineData("0 0 PadLeft,PadY|disconnected", "down PadY,down PadLeft|up PadY,up PadLeft")] // a pad unplugged lets go of all
    public void Poll_PadStates_GiveTheKeyEventsOfEachChange(string states, string expected)
    {
        var pad = new FakePad();
        var keys = new GamepadKeys(pad);
        var scene = TestWorld.NewScene();
        var seen = new List<string>();
        scene.Keys.KeyDown += k => seen.Add($"down {k}");
        scene.Keys.KeyUp += k => seen.Add($"up {k}");
        var queue = new InputQueue();
        var polls = new List<string>();

        // Each round polls and delivers with the same time, so the events of a poll arrive in its
        // own step and do not wait for the next.
        var time = 0L;
        foreach (var state in states.Split('|'))
        {
            Apply(pad, state);
            keys.Poll(queue, ++time);
            queue.Deliver(scene, time);
            scene.Steps(1);
            // A poll without events adds an empty string, which matches the gap between two bars
            // in the expected text.
            polls.Add(string.Join(",", seen));
            seen.Clear();
        }

        Assert.Equal(expected.Split('|'), polls);
    }

    private static void Apply(FakePad pad, string state)
    {
        pad.Held.Clear();
        pad.IsConnected = state != "disconnected";
        // The text holds no more fields to parse here. The buttons are already cleared, while
        // stick and trigger keep their last values.
        if (!pad.IsConnected) return;
        var parts = state.Split(' ');
        var stick = parts[0].Split(',');
        // A lone 0 has no comma and means a centred stick. Positive y is down, so 0,-0.55 gives
        // PadUp.
        pad.LeftStick = stick.Length == 2 ? new Vector2(float.Parse(stick[0]), float.Parse(stick[1])) : Vector2.Zero;
        pad.RightTrigger = float.Parse(parts[1]);
        if (parts[2] != "-") foreach (var key in parts[2].Split(',')) pad.Held.Add(Enum.Parse<Key>(key));
    }
}
