using System.Diagnostics;
using PumpWash.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// Ends the window's frames in place of raylib's EndDrawing: the swap, the frame cap and the polling of
/// input. On a software driver the swap waits for everything queued before it and the driver's threads
/// idle while this thread updates the game and queues the next 3D pass; so there the swap that shows a
/// frame comes after the next frame's 3D pass is queued (<see cref="ShowPrevious"/>), and the threads
/// draw one frame's copy and UI while this thread prepares the next. Each picture then reaches the
/// screen one update later. A GPU queues frames ahead by itself: it swaps at the end of each frame.
/// The game may also update the next frame before that swap (<see cref="UpdatesAhead"/>), since the
/// swap waits for the driver to finish the 3D pass.
/// </summary>
internal sealed class FramePresenter
{
    private readonly UpdateAheadChooser ahead = new();
    private long paceStart;
    private double waitedMs;
    private bool pending;
    private int targetFps;

    /// <param name="overlapped">Whether each swap waits for the next frame's 3D pass to be queued.</param>
    /// <param name="targetFps">The frame cap; 0 for none.</param>
    public FramePresenter(bool overlapped, int targetFps)
    {
        Overlapped = overlapped;
        TargetFps = targetFps;
    }

    public bool Overlapped { get; }

    /// <summary>The frame cap; 0 for none.</summary>
    public int TargetFps
    {
        get => targetFps;
        set => targetFps = Math.Max(0, value);
    }

    /// <summary>
    /// Whether the next frame's update is to run during this frame, between queueing the 3D pass and
    /// showing the frame before (whose swap waits for the driver to finish it): overlapped, without a
    /// frame cap or while the frames leave it no time (<see cref="UpdateAheadChooser"/>).
    /// </summary>
    public bool UpdatesAhead => Overlapped && (targetFps == 0 || ahead.Ahead);

    /// <summary>Frames swapped onto the screen so far.</summary>
    public long Shown { get; private set; }

    /// <summary>Shows the frame drawn last, if it still waits; call once this frame's 3D pass is queued.</summary>
    public void ShowPrevious()
    {
        if (pending) Swap();
    }

    /// <summary>
    /// Ends a drawn frame: swaps it, or, overlapped, hands it to the driver to be shown by the next
    /// <see cref="ShowPrevious"/> (the very first frame is shown at once).
    /// </summary>
    public void EndFrame()
    {
        if (Overlapped && Shown > 0)
        {
            GlQueue.Flush();
            pending = true;
        }
        else Swap();
    }

    /// <summary>How long the frame cap has waited since the last call: time the frames did not need.</summary>
    public double TakeWaitedMs()
    {
        var waited = waitedMs;
        waitedMs = 0;
        return waited;
    }

    /// <summary>Waits out the frame cap and polls the window's input for the next frame's update.</summary>
    public void WaitAndPoll()
    {
        Pace();
        PollInputEvents();
    }

    private void Swap()
    {
        Rlgl.DrawRenderBatchActive();
        SwapScreenBuffer();
        pending = false;
        Shown++;
    }

    // Waited out just before input is polled, so what the next update reads is as fresh as it can be.
    private void Pace()
    {
        var now = Stopwatch.GetTimestamp();
        if (targetFps > 0 && paceStart != 0)
        {
            var left = 1.0 / targetFps - Stopwatch.GetElapsedTime(paceStart, now).TotalSeconds;
            var wasAhead = ahead.Ahead;
            ahead.Observe(Math.Max(0, left) * 1000);
            if (ahead.Ahead != wasAhead)
                Log.Info(ahead.Ahead
                    ? "The frames leave no time under the cap: each frame now updates the next while the driver draws."
                    : "The frames have time to spare again: each frame updates at its start.");
            if (left > 0)
            {
                // Raylib's wait sleeps most of the time and spins the last part, so frames keep their rhythm.
                WaitTime(left);
                var waited = Stopwatch.GetTimestamp();
                waitedMs += Stopwatch.GetElapsedTime(now, waited).TotalMilliseconds;
                now = waited;
            }
        }
        paceStart = now;
    }
}
