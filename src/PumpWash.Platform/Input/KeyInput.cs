using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Input;

/// <summary>
/// Key input of a scene. The host feeds presses and releases at any time; they are delivered as events at
/// frame step 2, in the order fed and before the fingers, so a key that feeds a finger has it delivered in
/// the same frame. A press and its release fed in one frame are both delivered, press first.
/// </summary>
public sealed class KeyInput
{
    private readonly record struct RawEvent(Key Key, bool Down);

    private readonly Scene scene;
    private readonly List<RawEvent> queue = new();
    private readonly bool[] down = new bool[KeyCount];

    private const int KeyCount = (int)Key.PadRightTrigger + 1;

    internal KeyInput(Scene scene) => this.scene = scene;

    public event Action<Key>? KeyDown;
    public event Action<Key>? KeyUp;

    /// <summary>The key is held, as far as the delivered events tell.</summary>
    public bool IsDown(Key key) => down[(int)key];

    public void FeedDown(Key key) => queue.Add(new RawEvent(key, true));

    public void FeedUp(Key key) => queue.Add(new RawEvent(key, false));

    internal void Deliver()
    {
        // A handler may feed more keys: those wait for the next frame.
        var count = queue.Count;
        for (var i = 0; i < count; i++)
        {
            var e = queue[i];
            var index = (int)e.Key;
            if (e.Key == Key.None || down[index] == e.Down) continue; // a repeat or an unmatched release
            down[index] = e.Down;
            Raise(e.Down ? KeyDown : KeyUp, e.Key);
        }
        queue.RemoveRange(0, count);
    }

    // A faulty handler must not end the frame (or drop the other keys).
    private void Raise(Action<Key>? handlers, Key key)
    {
        if (handlers == null) return;
        try { handlers(key); }
        catch (Exception e) when (!scene.Faults.Rethrow) { scene.Faults.Report(e, "Key handler"); }
    }
}
