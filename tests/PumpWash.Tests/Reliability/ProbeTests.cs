/*
 * Rewrites the header of a small valid PNG to claim 8192 by 8192 pixels, then writes out what
 * three decodes return, allocate and take, without asserting anything.
 */
using System.Buffers.Binary;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;
using Xunit.Abstractions;

namespace PumpWash.Tests.Reliability;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var png = Png.Encode(new Image(24, 16));
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 8192);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 8192);
        // fix crc
        var c = 0xFFFFFFFFu;
        // The checksum covers the chunk type and the 13 header bytes, 4 + 13 = 17 from offset 12,
        // so it is stored at 29.
        foreach (var b in png.AsSpan(12, 17)) { c ^= b; for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; }
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), c ^ 0xFFFFFFFFu);
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var img = Png.Decode(png, out var failure);
            output.WriteLine($"{png.Length} bytes -> {img} {failure} allocated {(GC.GetAllocatedBytesForCurrentThread() - before) / 1e6:F1} MB in {sw.ElapsedMilliseconds} ms");
        }
    }
}
