/*
 * Measures the steps of a board save separately: PNG coding in memory, the same images through
 * SaveStore on disk, and the cached save file being stored. Run works in its own temporary
 * directory and removes it at the end, even after a failure. Dirt supplies repeatable textures and
 * SampleRecord a filled record, which is serialised through the generated RecordJson context; that
 * nested context is why the outer class must be partial.
 */
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;

namespace PumpWash.Bench;

/// <summary>What a board save costs: encoding and writing the cleanable's textures, reading them back, storing the save file.</summary>
public static partial class StorageBench
{
    public static void Run(BenchReport report)
    {
        var iterations = report.Quick ? 7 : 25;
        var root = Path.Combine(Path.GetTempPath(), "pumpwash-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new SaveStore(root);
            store.LoadDefaultFileIntoCache();
            foreach (var size in new[] { 512, 1024 })
            {
                // Seeding with the size gives each size its own texture, yet the same one on every
                // run, so timings and PNG sizes can be compared between runs.
                var image = Dirt(size, seed: size);
                var path = $"cleanableTextures/0/Body{size}.png";
                var encoded = Png.Encode(image);
                report.Row($"png encode {size}x{size} dirt", BenchReport.Median(() => Png.Encode(image), iterations), "ms");
                report.Row($"png decode {size}x{size} dirt", BenchReport.Median(() => Png.Decode(encoded), iterations), "ms");
                // Each pass writes to the same path, and the LoadImage row below reads what this
                // one left there, so the two must stay in this order.
                report.Row($"SaveImage {size}x{size} (encode + write + rename)", BenchReport.Median(() => store.SaveImage(path, image), iterations), "ms");
                report.Row($"LoadImage {size}x{size} (read + decode)", BenchReport.Median(() => store.LoadImage(path), iterations), "ms");
                report.Row($"png size {size}x{size} dirt", encoded.Length / 1024.0, "KiB");
            }

            // Saving to the cache location happens once, outside the timing, so the row below
            // measures only StoreCachedFile.
            store.Save("gameState", SampleRecord(), RecordJson.Default.Record, store.DefaultSettings.WithLocation(SaveLocation.Cache));
            report.Row("StoreCachedFile (temp, flush to disk, backup, rename)", BenchReport.Median(() => store.StoreCachedFile(), iterations), "ms");
        }
        finally
        {
            // A directory that can't be deleted because of an IOException is left behind rather
            // than failing the bench; other exceptions still get through.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A dirt texture as the paint kit holds it mid-level: blotchy grime, fine grain, a few washed spots.</summary>
    internal static Image Dirt(int size, int seed)
    {
        var random = new Random(seed);
        var image = new Image(size, size);
        var px = image.Pixels;
        var cells = 16;
        // One more lattice point than cells on each side (17 × 17), so the cx + 1 and cy + 1
        // lookups stay in range in the last cell.
        var blotch = new float[(cells + 1) * (cells + 1)];
        for (var i = 0; i < blotch.Length; i++) blotch[i] = (float)random.NextDouble();
        var spots = new (float X, float Y, float R)[12];
        for (var i = 0; i < spots.Length; i++)
            spots[i] = ((float)random.NextDouble() * size, (float)random.NextDouble() * size, size * (0.03f + 0.08f * (float)random.NextDouble()));
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Pixel to lattice coordinates: at size 512, x = 48 gives 1.5, so cx is 1, fx is 0.5
            // and the value is halfway between lattice columns 1 and 2.
            var gx = x * cells / (float)size;
            var gy = y * cells / (float)size;
            int cx = (int)gx, cy = (int)gy;
            float fx = gx - cx, fy = gy - cy;
            var top = blotch[cy * (cells + 1) + cx] * (1 - fx) + blotch[cy * (cells + 1) + cx + 1] * fx;
            var bottom = blotch[(cy + 1) * (cells + 1) + cx] * (1 - fx) + blotch[(cy + 1) * (cells + 1) + cx + 1] * fx;
            var grime = top * (1 - fy) + bottom * fy;
            var clean = false;
            foreach (var s in spots)
                if ((x - s.X) * (x - s.X) + (y - s.Y) * (y - s.Y) < s.R * s.R) { clean = true; break; }
            // Drawn for washed pixels too, so the spots don't shift the random sequence. One value
            // from -12 to 12 goes to all three colours, which varies brightness pixel by pixel.
            var grain = random.Next(-12, 13);
            var i = (y * size + x) * 4;
            if (clean)
            {
                // Washed texels are white with zero alpha, while grime keeps an alpha of at least
                // 180.
                px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = 0;
            }
            else
            {
                px[i] = (byte)Math.Clamp(90 + grime * 60 + grain, 0, 255);
                px[i + 1] = (byte)Math.Clamp(70 + grime * 45 + grain, 0, 255);
                px[i + 2] = (byte)Math.Clamp(40 + grime * 25 + grain, 0, 255);
                px[i + 3] = (byte)Math.Clamp(180 + grime * 75, 0, 255);
            }
        }
        return image;
    }

    /// <summary>
    /// The members are public fields, which System.Text.Json skips by default; IncludeFields on the
    /// context is what gets them, and the X, Y and Z of each button position, written.
    /// </summary>
    private sealed class Record
    {
        public int level = 12;
        public float coins = 12345.5f;
        public int xpCount = 17;
        public int xpLevel = 8;
        public int buyButtonLevel = 30;
        public List<Button> mergeButtons = new();
        public bool[] multiplierPipeLocks = [false, true, true];
        public bool[] placeFieldLocks = [false, false, true, true, true, true];
        public bool[] sprayerLocks = [false, true];
    }

    private sealed class Button
    {
        public int index;
        public System.Numerics.Vector3 position;
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true,
        PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Record))]
    private sealed partial class RecordJson : System.Text.Json.Serialization.JsonSerializerContext;

    private static Record SampleRecord()
    {
        var record = new Record();
        // Twenty buttons cycle through indexes 0 to 5 at distinct positions: i = 7 gives index 1
        // at about (4.9, 0.1, -2.1).
        for (var i = 0; i < 20; i++) record.mergeButtons.Add(new Button { index = i % 6, position = new(i * 0.7f, 0.1f, -i * 0.3f) });
        return record;
    }
}
