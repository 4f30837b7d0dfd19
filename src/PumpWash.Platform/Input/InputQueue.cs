using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Input;

/// <summary>
/// The host's input as it happened: every press, move and release of a pointer and every key, each with
/// the time it arrived (a <see cref="System.Diagnostics.Stopwatch"/> timestamp). The simulation step that
/// covers that time gets it, in order, so a press and release that fall between two steps are both
/// delivered, press first. Steady play adds and delivers without allocating.
/// </summary>
public sealed class InputQueue
{
    private enum EventKind { FingerDown, FingerMove, FingerUp, PointerHover, KeyDown, KeyUp }

    private readonly record struct Event(EventKind Kind, long Timestamp, int Id, Vector2 Position, FingerKind FingerKind, Key Key);

    private readonly List<Event> events = new();
    private int next;

    /// <summary>Events added but not yet delivered.</summary>
    public int Pending => events.Count - next;

    public void FingerDown(long timestamp, int id, Vector2 position, FingerKind kind) =>
        Add(new Event(EventKind.FingerDown, timestamp, id, position, kind, Key.None));

    public void FingerMove(long timestamp, int id, Vector2 position) =>
        Add(new Event(EventKind.FingerMove, timestamp, id, position, FingerKind.Touch, Key.None));

    public void FingerUp(long timestamp, int id, Vector2 position) =>
        Add(new Event(EventKind.FingerUp, timestamp, id, position, FingerKind.Touch, Key.None));

    /// <summary>The pointer moved with no button held.</summary>
    public void PointerHover(long timestamp, Vector2 position) =>
        Add(new Event(EventKind.PointerHover, timestamp, -1, position, FingerKind.Mouse, Key.None));

    public void KeyDown(long timestamp, Key key) => Add(new Event(EventKind.KeyDown, timestamp, 0, default, FingerKind.Touch, key));

    public void KeyUp(long timestamp, Key key) => Add(new Event(EventKind.KeyUp, timestamp, 0, default, FingerKind.Touch, key));

    /// <summary>Feeds the scene every event that arrived at or before <paramref name="untilTimestamp"/>, oldest first.</summary>
    public void Deliver(Scene scene, long untilTimestamp)
    {
        while (next < events.Count && events[next].Timestamp <= untilTimestamp)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case EventKind.FingerDown: scene.Touch.FeedDown(e.Id, e.Position, e.FingerKind); break;
                case EventKind.FingerMove: scene.Touch.FeedMove(e.Id, e.Position); break;
                case EventKind.FingerUp: scene.Touch.FeedUp(e.Id, e.Position); break;
                case EventKind.PointerHover: scene.Touch.FeedHover(e.Position); break;
                case EventKind.KeyDown: scene.Keys.FeedDown(e.Key); break;
                case EventKind.KeyUp: scene.Keys.FeedUp(e.Key); break;
            }
        }
        if (next < events.Count) return;
        events.Clear();
        next = 0;
    }

    // A host's clock may report an event a tick older than the last: order of arrival wins.
    private void Add(Event e)
    {
        if (events.Count > next && e.Timestamp < events[^1].Timestamp) e = e with { Timestamp = events[^1].Timestamp };
        events.Add(e);
    }
}
