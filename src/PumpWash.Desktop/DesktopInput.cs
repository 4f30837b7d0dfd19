using System.Diagnostics;
using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using static Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace PumpWash.Desktop;

/// <summary>
/// The window's input as timestamped events for the simulation steps: the left mouse button is finger 0,
/// each touch point a further finger, keys and the gamepad's buttons are keys. <see cref="Collect"/> runs
/// once a frame after the window polled; <see cref="Deliver"/> before each step hands that step what
/// happened up to its end. Positions are in render pixels, the unit of <see cref="Scene.ScreenSize"/>.
/// </summary>
public sealed class DesktopInput
{
    public const int MouseFingerId = 0;

    private const int MaxTouches = 10;

    private readonly InputQueue queue = new();
    private readonly DesktopKeys keys;
    private readonly GamepadKeys? pad;
    private readonly List<WindowEvents.Event> windowEvents = new();
    private readonly List<KeyboardKey> polledKeys = new();
    private readonly int[] downIds = new int[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int downCount;
    private bool mouseDown;
    private Vector2 lastMouse;

    /// <param name="keys">The window's own keys, and the translation of the others.</param>
    /// <param name="gamepad">The pad to read, or null for none.</param>
    public DesktopInput(DesktopKeys keys, IGamepad? gamepad)
    {
        this.keys = keys;
        if (gamepad != null) pad = new GamepadKeys(gamepad);
        // Without the hooks every press still counts once it is seen, at the frame it is seen.
        if (!WindowEvents.Install()) Platform.Services.Log.Info("Input is read once a frame: the window's events could not be hooked.");
    }

    /// <summary>Takes in what the window reported since the last frame. Call once a frame, after the window polled.</summary>
    public void Collect()
    {
        var now = Stopwatch.GetTimestamp();
        var scale = PixelScale();
        if (WindowEvents.Installed) TakeWindowEvents(scale);
        else
        {
            PollMouse(now, scale);
            PollKeys(now);
        }
        PollTouches(now, scale);
        pad?.Poll(queue, now);
    }

    /// <summary>Feeds the scene everything that happened up to <paramref name="untilTimestamp"/> (Stopwatch units): call before each step.</summary>
    public void Deliver(Scene scene, long untilTimestamp) => queue.Deliver(scene, untilTimestamp);

    /// <summary>Render pixels per window unit (above 1 on high-DPI screens).</summary>
    public static float PixelScale()
    {
        var screen = GetScreenWidth();
        return screen > 0 ? GetRenderWidth() / (float)screen : 1f;
    }

    private void TakeWindowEvents(float scale)
    {
        WindowEvents.Drain(windowEvents);
        for (var i = 0; i < windowEvents.Count; i++)
        {
            var e = windowEvents[i];
            var position = e.Position * scale;
            switch (e.Kind)
            {
                case WindowEvents.Kind.ButtonDown when e.Code == 0 && !mouseDown:
                    mouseDown = true;
                    queue.FingerDown(e.Timestamp, MouseFingerId, position, FingerKind.Mouse);
                    break;
                case WindowEvents.Kind.ButtonMove when mouseDown:
                    queue.FingerMove(e.Timestamp, MouseFingerId, position);
                    break;
                case WindowEvents.Kind.ButtonUp when e.Code == 0 && mouseDown:
                    mouseDown = false;
                    queue.FingerUp(e.Timestamp, MouseFingerId, position);
                    break;
                case WindowEvents.Kind.KeyDown:
                    if (!keys.HandleWindowKey((KeyboardKey)e.Code)) AddKey(e.Timestamp, (KeyboardKey)e.Code, true);
                    break;
                case WindowEvents.Kind.KeyUp:
                    AddKey(e.Timestamp, (KeyboardKey)e.Code, false);
                    break;
            }
        }
        windowEvents.Clear();
        lastMouse = WindowEvents.TakeCursor(out var moved) * scale;
        // One wandering move a frame is enough to tell the game the mouse is in use.
        if (moved && !mouseDown) queue.PointerHover(Stopwatch.GetTimestamp(), lastMouse);
    }

    private void AddKey(long timestamp, KeyboardKey raylibKey, bool down)
    {
        var key = DesktopKeys.Translate(raylibKey);
        if (key == Key.None) return;
        if (down) queue.KeyDown(timestamp, key);
        else queue.KeyUp(timestamp, key);
    }

    // ---- polling, where the window's events cannot be hooked --------------------------------

    private void PollMouse(long now, float scale)
    {
        var mouse = GetMousePosition() * scale;
        if (IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            queue.FingerDown(now, MouseFingerId, mouse, FingerKind.Mouse);
        }
        else if (mouseDown && !IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            queue.FingerUp(now, MouseFingerId, mouse);
        }
        else if (mouse != lastMouse)
        {
            if (mouseDown) queue.FingerMove(now, MouseFingerId, mouse);
            else queue.PointerHover(now, mouse);
        }
        lastMouse = mouse;
    }

    // The window's queue of pressed keys keeps a key tapped between two frames; its release is seen as up.
    private void PollKeys(long now)
    {
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            if (keys.HandleWindowKey(key) || DesktopKeys.Translate(key) == Key.None || polledKeys.Contains(key)) continue;
            AddKey(now, key, true);
            polledKeys.Add(key);
        }
        for (var i = polledKeys.Count - 1; i >= 0; i--)
        {
            if (IsKeyDown(polledKeys[i])) continue;
            AddKey(now, polledKeys[i], false);
            polledKeys.RemoveAt(i);
        }
    }

    private void PollTouches(long now, float scale)
    {
        // On a desktop the touch list also mirrors the held mouse button; that copy is skipped.
        var seen = 0;
        var count = Math.Min(GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var position = GetTouchPosition(i) * scale;
            if (mouseDown && Vector2.DistanceSquared(position, lastMouse) < 1f) continue;
            var id = 1 + (GetTouchPointId(i) & 31);
            seenIds[seen++] = id;
            var slot = IndexOf(id);
            if (slot < 0)
            {
                if (downCount == MaxTouches) continue;
                downIds[downCount] = id;
                lastPositions[downCount++] = position;
                queue.FingerDown(now, id, position, FingerKind.Touch);
            }
            else if (lastPositions[slot] != position)
            {
                lastPositions[slot] = position;
                queue.FingerMove(now, id, position);
            }
        }
        for (var slot = downCount - 1; slot >= 0; slot--)
        {
            if (Array.IndexOf(seenIds, downIds[slot], 0, seen) >= 0) continue;
            queue.FingerUp(now, downIds[slot], lastPositions[slot]);
            downCount--;
            downIds[slot] = downIds[downCount];
            lastPositions[slot] = lastPositions[downCount];
        }
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < downCount; i++)
            if (downIds[i] == id) return i;
        return -1;
    }
}
