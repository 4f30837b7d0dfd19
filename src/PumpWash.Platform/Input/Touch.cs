using PumpWash.Platform.Scenes;
using System.Numerics;

namespace PumpWash.Platform.Input;

/// <summary>
/// Finger input of a scene. The host feeds raw downs, moves and ups at any time; they are delivered
/// as events at frame step 2. While a finger is down it gets an update every frame, moved or not,
/// so a hold can be timed.
/// </summary>
public sealed class Touch
{
    private enum Kind { Down, Move, Up, Hover }

    private readonly record struct RawEvent(Kind Kind, int Id, Vector2 Position, FingerKind FingerKind = FingerKind.Touch);

    private readonly Scene scene;
    private readonly List<RawEvent> queue = new();
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> spare = new();

    // Selectors run before the public event, so a FingerDown handler already sees the new selection.
    private Action<Finger>? selectionHandlers;

    internal Touch(Scene scene) => this.scene = scene;

    public event Action<Finger>? FingerDown;
    public event Action<Finger>? FingerUpdate;
    public event Action<Finger>? FingerUp;

    /// <summary>A pointer moved with no button held (the mouse wandering over the window).</summary>
    public event Action<Vector2>? PointerHover;

    /// <summary>Tells whether a screen point lies over a UI element that takes clicks (set by the UI).</summary>
    public Func<Vector2, bool>? OverGuiTest { get; set; }

    /// <summary>The fingers that are down.</summary>
    public IReadOnlyList<Finger> Fingers => fingers;

    public bool IsOverGui(Vector2 screenPosition) => OverGuiTest?.Invoke(screenPosition) ?? false;

    internal void AddSelectionHandler(Action<Finger> handler) => selectionHandlers += handler;

    internal void RemoveSelectionHandler(Action<Finger> handler) => selectionHandlers -= handler;

    // ---- fed by the host (desktop input, tests, the autoplay bot) --------------------------------

    /// <summary>A finger goes down; fingers that do not say what they are count as touches.</summary>
    public void FeedDown(int id, Vector2 position, FingerKind kind = FingerKind.Touch) => queue.Add(new RawEvent(Kind.Down, id, position, kind));

    public void FeedMove(int id, Vector2 position) => queue.Add(new RawEvent(Kind.Move, id, position));

    public void FeedUp(int id, Vector2 position) => queue.Add(new RawEvent(Kind.Up, id, position));

    public void FeedHover(Vector2 position) => queue.Add(new RawEvent(Kind.Hover, -1, position));

    // ---- frame step 2 ----------------------------------------------------------------------------

    internal void Deliver()
    {
        // Fingers that were down before this frame and get no explicit move still update once.
        var movedIds = 0UL;
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (e.Kind == Kind.Hover)
            {
                RaiseHover(e.Position);
                continue;
            }
            var finger = Find(e.Id);
            switch (e.Kind)
            {
                case Kind.Down:
                    if (finger != null) break; // a second down without an up: ignore
                    finger = spare.Count > 0 ? PopSpare(e.Id) : new Finger(e.Id);
                    finger.ScreenPosition = finger.LastScreenPosition = finger.StartScreenPosition = e.Position;
                    finger.StartTime = scene.Clock.Time;
                    finger.IsDown = true;
                    finger.Kind = e.FingerKind;
                    finger.StartedOverGui = IsOverGui(e.Position);
                    fingers.Add(finger);
                    Mark(ref movedIds, e.Id);
                    Raise(selectionHandlers, finger);
                    Raise(FingerDown, finger);
                    break;
                case Kind.Move:
                    if (finger == null) break;
                    finger.LastScreenPosition = finger.ScreenPosition;
                    finger.ScreenPosition = e.Position;
                    Mark(ref movedIds, e.Id);
                    Raise(FingerUpdate, finger);
                    break;
                case Kind.Up:
                    if (finger == null) break;
                    // The last stretch before lift-off still moves what the finger drags.
                    if (e.Position != finger.ScreenPosition)
                    {
                        finger.LastScreenPosition = finger.ScreenPosition;
                        finger.ScreenPosition = e.Position;
                        Raise(FingerUpdate, finger);
                    }
                    finger.LastScreenPosition = finger.ScreenPosition;
                    finger.IsDown = false;
                    fingers.Remove(finger);
                    Raise(FingerUp, finger);
                    spare.Add(finger);
                    break;
            }
        }
        queue.Clear();
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            if (IsMarked(movedIds, finger.Id)) continue;
            finger.LastScreenPosition = finger.ScreenPosition;
            Raise(FingerUpdate, finger);
        }
    }

    // A faulty handler must not end the frame (or drop the other fingers' events).
    private void Raise(Action<Finger>? handlers, Finger finger)
    {
        if (handlers == null) return;
        try { handlers(finger); }
        catch (Exception e) when (!scene.Faults.Rethrow) { scene.Faults.Report(e, "Finger handler"); }
    }

    private void RaiseHover(Vector2 position)
    {
        if (PointerHover == null) return;
        try { PointerHover(position); }
        catch (Exception e) when (!scene.Faults.Rethrow) { scene.Faults.Report(e, "Pointer handler"); }
    }

    private Finger? Find(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id) return fingers[i];
        return null;
    }

    private Finger PopSpare(int id)
    {
        // Ids differ between touches; a spare finger object is reused only under its own id.
        for (var i = 0; i < spare.Count; i++)
        {
            if (spare[i].Id != id) continue;
            var f = spare[i];
            spare.RemoveAt(i);
            return f;
        }
        return new Finger(id);
    }

    private static void Mark(ref ulong set, int id) => set |= 1UL << (id & 63);

    private static bool IsMarked(ulong set, int id) => (set & (1UL << (id & 63))) != 0;
}
