using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>
/// The window system's pointer and key events as they arrive, each with its Stopwatch timestamp. The
/// renderer's library polls its window once a frame and keeps only the state it sees then, which loses a
/// press and release inside one frame; these hooks sit in front of its own handlers (and call them, so the
/// library keeps working) and record every event. When the hooks cannot be set, <see cref="Installed"/>
/// stays false and the caller polls.
/// </summary>
internal static unsafe class WindowEvents
{
    public enum Kind { ButtonDown, ButtonMove, ButtonUp, KeyDown, KeyUp }

    /// <summary>One event: a mouse button (<see cref="Code"/> 0 left) at a position in window units, a move while the left button is held, or a key (its key code).</summary>
    public readonly record struct Event(Kind Kind, long Timestamp, int Code, Vector2 Position);

    private const int Release = 0;
    private const int Press = 1;

    private static readonly List<Event> events = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousButton;
    private static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> previousCursor;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;
    private static Vector2 cursor;
    private static bool cursorMoved;
    private static bool leftDown;

    public static bool Installed { get; private set; }

    /// <summary>Sets the hooks on the open window; false when this library or platform does not allow it.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return false;
        var found = NativeSymbols.Find(library, "InitWindow", new[]
        {
            "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetKeyCallback", "glfwGetCursorPos",
        });
        if (found == null) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)found[0])();
        if (window == IntPtr.Zero) return false;
        double x, y;
        ((delegate* unmanaged[Cdecl]<IntPtr, double*, double*, void>)found[4])(window, &x, &y);
        cursor = new Vector2((float)x, (float)y);
        previousButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[1])(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        previousCursor = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[2])(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursor);
        previousKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[3])(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        Installed = true;
        return true;
    }

    /// <summary>Where the pointer last was, in window units; whether it moved since the last call.</summary>
    public static Vector2 TakeCursor(out bool moved)
    {
        moved = cursorMoved;
        cursorMoved = false;
        return cursor;
    }

    /// <summary>Hands over the events recorded since the last call, oldest first, into <paramref name="into"/>.</summary>
    public static void Drain(List<Event> into)
    {
        into.AddRange(events);
        events.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is Press or Release)
            events.Add(new Event(action == Press ? Kind.ButtonDown : Kind.ButtonUp, Stopwatch.GetTimestamp(), button, cursor));
        if (button == 0) leftDown = action == Press;
        if (previousButton != null) previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        cursor = new Vector2((float)x, (float)y);
        cursorMoved = true;
        if (leftDown) events.Add(new Event(Kind.ButtonMove, Stopwatch.GetTimestamp(), 0, cursor));
        if (previousCursor != null) previousCursor(window, x, y);
    }

    // Repeats the system makes for a held key are left out: the game times its own repeats.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action is Press or Release)
            events.Add(new Event(action == Press ? Kind.KeyDown : Kind.KeyUp, Stopwatch.GetTimestamp(), key, cursor));
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }
}
