using System.Diagnostics;
using System.Numerics;
using PumpWash.Platform.Scenes;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace PumpWash.Desktop;

/// <summary>
/// Feeds the window's pointers to the scene's fingers: the left mouse button is finger 0, each touch
/// point is a further finger. Positions are in render pixels, the unit of <see cref="Scene.ScreenSize"/>.
/// <see cref="Collect"/> reads the window once a frame; <see cref="Deliver"/> hands each simulation step
/// what happened up to the end of its slice of real time.
/// </summary>
public sealed class DesktopInput
{
    private const int MaxTouches = 10;

    private enum Kind { Down, Move, Up }

    private readonly record struct Pending(Kind Kind, int Id, Vector2 Position, long Timestamp);

    private readonly List<Pending> pending = new();
    private long lastCollect = Stopwatch.GetTimestamp();
    private long stamp;

    private readonly int[] downIds = new int[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int downCount;
    private bool mouseDown;
    private Vector2 lastMouse;

    /// <summary>Reads the window's pointer state, right after the window polled its events, and keeps the downs, moves and ups.</summary>
    public void Collect()
    {
        // Polled state changed some time since the previous poll; stamped with that poll's time it
        // reaches the first step that covers any of it.
        stamp = lastCollect;
        lastCollect = Stopwatch.GetTimestamp();
        var scale = PixelScale();
        var mouse = GetMousePosition() * scale;

        if (IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            Keep(Kind.Down, 0, mouse);
        }
        else if (mouseDown && !IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            Keep(Kind.Up, 0, mouse);
        }
        else if (mouseDown && mouse != lastMouse)
        {
            Keep(Kind.Move, 0, mouse);
        }
        lastMouse = mouse;

        // On a desktop the touch list also mirrors the held mouse button; that copy is skipped.
        var seen = 0;
        var count = Math.Min(GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var position = GetTouchPosition(i) * scale;
            if (mouseDown && Vector2.DistanceSquared(position, mouse) < 1f) continue;
            var id = 1 + (GetTouchPointId(i) & 31);
            seenIds[seen++] = id;
            var slot = IndexOf(id);
            if (slot < 0)
            {
                if (downCount == MaxTouches) continue;
                downIds[downCount] = id;
                lastPositions[downCount++] = position;
                Keep(Kind.Down, id, position);
            }
            else if (lastPositions[slot] != position)
            {
                lastPositions[slot] = position;
                Keep(Kind.Move, id, position);
            }
        }
        for (var slot = downCount - 1; slot >= 0; slot--)
        {
            if (Array.IndexOf(seenIds, downIds[slot], 0, seen) >= 0) continue;
            Keep(Kind.Up, downIds[slot], lastPositions[slot]);
            downCount--;
            downIds[slot] = downIds[downCount];
            lastPositions[slot] = lastPositions[downCount];
        }
    }

    /// <summary>Queues on the scene's fingers, in order, what was collected up to <paramref name="untilTimestamp"/> (Stopwatch ticks).</summary>
    public void Deliver(Scene scene, long untilTimestamp)
    {
        var touch = scene.Touch;
        var count = 0;
        for (; count < pending.Count && pending[count].Timestamp <= untilTimestamp; count++)
        {
            var e = pending[count];
            switch (e.Kind)
            {
                case Kind.Down: touch.FeedDown(e.Id, e.Position); break;
                case Kind.Move: touch.FeedMove(e.Id, e.Position); break;
                case Kind.Up: touch.FeedUp(e.Id, e.Position); break;
            }
        }
        pending.RemoveRange(0, count);
    }

    /// <summary>Render pixels per window unit (above 1 on high-DPI screens).</summary>
    public static float PixelScale()
    {
        var screen = GetScreenWidth();
        return screen > 0 ? GetRenderWidth() / (float)screen : 1f;
    }

    private void Keep(Kind kind, int id, Vector2 position) => pending.Add(new Pending(kind, id, position, stamp));

    private int IndexOf(int id)
    {
        for (var i = 0; i < downCount; i++)
            if (downIds[i] == id) return i;
        return -1;
    }
}
