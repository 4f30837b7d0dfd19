using System.Text.Unicode;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace PumpWash.Desktop;

/// <summary>The F3 corner readout: frames per second, update and draw milliseconds.</summary>
internal sealed unsafe class FrameOverlay
{
    private readonly byte[] text = new byte[96];

    public bool Visible { get; set; }

    public void Draw(FrameTimings timings, float scale)
    {
        if (!Visible) return;
        // Formatted into a fixed buffer: the overlay costs no garbage per frame.
        if (!Utf8.TryWrite(text.AsSpan(0, text.Length - 1), System.Globalization.CultureInfo.InvariantCulture,
                $"{timings.RecentFps:F0} fps  update {timings.RecentUpdateMs:F2} ms  draw {timings.RecentDrawMs:F2} ms", out var written))
            written = 0;
        text[written] = 0;
        var size = (int)(16 * scale);
        var pad = (int)(6 * scale);
        fixed (byte* p = text)
        {
            var width = MeasureText((sbyte*)p, size);
            DrawRectangle(pad, pad, width + pad * 2, size + pad * 2, new RlColor(0, 0, 0, 150));
            DrawText((sbyte*)p, pad * 2, pad * 2, size, RlColor.White);
        }
    }
}
