using System.Numerics;
using PumpWash.Platform.Scenes;
using static Raylib_cs.Raylib;
using MouseButton = Raylib_cs.MouseButton;

namespace PumpWash.Desktop;

/// <summary>
/// Feeds the window's pointers to the scene's fingers: the left mouse button is finger 0, each touch
/// point is a further finger. Positions are in render pixels, the unit of <see cref="Scene.ScreenSize"/>.
/// </summary>
public sealed class DesktopInput
{
    private const int MaxTouches = 10;

    private readonly int[] downIds = new int[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private readonly int[] seenIds = new int[MaxTouches];
    private int downCount;
    private bool mouseDown;
    private Vector2 lastMouse;

    /// <summary>Reads this frame's pointer state and queues the downs, moves and ups on the scene.</summary>
    public void Update(Scene scene)
    {
        var touch = scene.Touch;
        var scale = PixelScale();
        var mouse = GetMousePosition() * scale;

        if (IsMouseButtonPressed(MouseButton.Left) && !mouseDown)
        {
            mouseDown = true;
            touch.FeedDown(0, mouse);
        }
        else if (mouseDown && !IsMouseButtonDown(MouseButton.Left))
        {
            mouseDown = false;
            touch.FeedUp(0, mouse);
        }
        else if (mouseDown && mouse != lastMouse)
        {
            touch.FeedMove(0, mouse);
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
                touch.FeedDown(id, position);
            }
            else if (lastPositions[slot] != position)
            {
                lastPositions[slot] = position;
                touch.FeedMove(id, position);
            }
        }
        for (var slot = downCount - 1; slot >= 0; slot--)
        {
            if (Array.IndexOf(seenIds, downIds[slot], 0, seen) >= 0) continue;
            touch.FeedUp(downIds[slot], lastPositions[slot]);
            downCount--;
            downIds[slot] = downIds[downCount];
            lastPositions[slot] = lastPositions[downCount];
        }
    }

    /// <summary>Render pixels per window unit (above 1 on high-DPI screens).</summary>
    public static float PixelScale()
    {
        var screen = GetScreenWidth();
        return screen > 0 ? GetRenderWidth() / (float)screen : 1f;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < downCount; i++)
            if (downIds[i] == id) return i;
        return -1;
    }
}
