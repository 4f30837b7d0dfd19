using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>
/// The OpenGL call raylib does not offer for handing over what is queued: a software driver only starts
/// drawing a frame's work when it is flushed, so flushing part-way lets its threads draw the first part
/// while this thread still queues the rest. A GPU driver merely sends its commands a little earlier.
/// </summary>
internal static unsafe class GlQueue
{
    private static readonly delegate* unmanaged<void> GlFlush;

    static GlQueue()
    {
        if (GlInfo.Export("glFlush") is nint flush) GlFlush = (delegate* unmanaged<void>)flush;
    }

    /// <summary>Sends raylib's batch and everything queued before it to the driver, without waiting for it.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null) GlFlush();
    }
}
