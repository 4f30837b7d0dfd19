using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;

namespace PumpWash.Content.Cleanables;

/// <summary>The pictures of the dirty objects, made in code: the mud that covers a part and its clean look beneath.</summary>
public static class PartTextures
{
    /// <summary>What covers a part: garden mud, sooty grime, or reddish clay.</summary>
    public enum DirtKind { Mud, Grime, Clay }

    // Light, middle and dark shade of each kind of dirt.
    private static readonly Color[][] Palettes =
    {
        new[] { new Color(0.55f, 0.42f, 0.27f), new Color(0.40f, 0.29f, 0.17f), new Color(0.24f, 0.17f, 0.10f) },
        new[] { new Color(0.45f, 0.47f, 0.38f), new Color(0.30f, 0.32f, 0.26f), new Color(0.16f, 0.17f, 0.14f) },
        new[] { new Color(0.66f, 0.42f, 0.27f), new Color(0.52f, 0.30f, 0.18f), new Color(0.34f, 0.19f, 0.11f) },
    };

    /// <summary>
    /// A layer of dirt: blotchy shades from a few octaves of smooth noise, with darker clods and thinner
    /// smears; nearly opaque everywhere, so the clean look shows only where the water washed it off.
    /// </summary>
    public static Texture Dirt(string name, int size, int seed, DirtKind kind = DirtKind.Mud)
    {
        var palette = Palettes[(int)kind];
        Color light = palette[0], mid = palette[1], dark = palette[2];
        var coarse = new Noise(seed, 6);
        var fine = new Noise(seed + 1, 24);
        var grain = new Noise(seed + 2, 96);
        var image = new Image(size, size);
        var pixels = image.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var u = (x + 0.5f) / size;
            var v = (y + 0.5f) / size;
            var blotch = coarse.At(u, v);
            var detail = fine.At(u, v);
            var speck = grain.At(u, v);
            var t = Math.Clamp(blotch * 0.6f + detail * 0.3f + speck * 0.1f, 0f, 1f);
            var colour = t < 0.5f ? Color.Lerp(dark, mid, t * 2f) : Color.Lerp(mid, light, (t - 0.5f) * 2f);
            // Clods: the darkest patches are thick; the lightest are thinner smears.
            var alpha = 0.9f + 0.1f * Math.Clamp(1f - detail, 0f, 1f);
            if (speck > 0.82f) colour = Color.Lerp(colour, dark, 0.5f);
            var i = (y * size + x) * 4;
            pixels[i] = colour.R8;
            pixels[i + 1] = colour.G8;
            pixels[i + 2] = colour.B8;
            pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
        }
        return new Texture(image, name);
    }

    /// <summary>A clean look painted texel by texel: <paramref name="shade"/> gets the texture coordinate (u, v).</summary>
    public static Texture Paint(string name, int size, Func<float, float, Color> shade)
    {
        var image = new Image(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            image.SetPixel(x, y, shade((x + 0.5f) / size, (y + 0.5f) / size));
        return new Texture(image, name);
    }

    /// <summary>Smooth value noise on a wrapping lattice, 0..1.</summary>
    private sealed class Noise
    {
        private readonly float[] lattice;
        private readonly int cells;

        public Noise(int seed, int cells)
        {
            this.cells = cells;
            var rng = new Rng(seed);
            lattice = new float[cells * cells];
            for (var i = 0; i < lattice.Length; i++) lattice[i] = rng.Value();
        }

        public float At(float u, float v)
        {
            var x = u * cells;
            var y = v * cells;
            var x0 = (int)MathF.Floor(x);
            var y0 = (int)MathF.Floor(y);
            var fx = Smooth(x - x0);
            var fy = Smooth(y - y0);
            var a = Get(x0, y0);
            var b = Get(x0 + 1, y0);
            var c = Get(x0, y0 + 1);
            var d = Get(x0 + 1, y0 + 1);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        private float Get(int x, int y) => lattice[Wrap(y) * cells + Wrap(x)];

        private int Wrap(int i) => ((i % cells) + cells) % cells;

        private static float Smooth(float t) => t * t * (3f - 2f * t);
    }
}
