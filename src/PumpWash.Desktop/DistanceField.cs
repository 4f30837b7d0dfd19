namespace PumpWash.Desktop;

/// <summary>
/// How far each pixel of a coverage image lies outside its shapes, in pixels: 0 on and inside a shape
/// (coverage of at least half), the exact Euclidean distance to the nearest such pixel elsewhere,
/// less half a pixel for the edge between them. Outlines of any width up to the spread are then one
/// texture read. Two passes of the exact squared distance transform of sampled functions.
/// </summary>
internal static class DistanceField
{
    private const double Far = 1e20;

    /// <summary>Distances, row by row, of a <paramref name="width"/> x <paramref name="height"/> coverage image (0..255).</summary>
    public static float[] Outside(ReadOnlySpan<byte> coverage, int width, int height)
    {
        var squared = new double[width * height];
        for (var i = 0; i < squared.Length; i++) squared[i] = coverage[i] >= 128 ? 0 : Far;
        var result = new float[width * height];
        // Every column, then every row, is a transform of its own: they run side by side (a font's
        // atlas is millions of pixels, made while the game starts).
        Parallel.For(0, width, () => new Buffers(height), (x, _, b) =>
        {
            for (var y = 0; y < height; y++) b.F[y] = squared[y * width + x];
            Transform(b.F, height, b.D, b.V, b.Z);
            for (var y = 0; y < height; y++) squared[y * width + x] = b.D[y];
            return b;
        }, _ => { });
        Parallel.For(0, height, () => new Buffers(width), (y, _, b) =>
        {
            var row = y * width;
            for (var x = 0; x < width; x++) b.F[x] = squared[row + x];
            Transform(b.F, width, b.D, b.V, b.Z);
            for (var x = 0; x < width; x++)
                result[row + x] = b.D[x] <= 0 ? 0f : MathF.Max(0f, (float)Math.Sqrt(b.D[x]) - 0.5f);
            return b;
        }, _ => { });
        return result;
    }

    private sealed class Buffers(int n)
    {
        public readonly double[] F = new double[n];
        public readonly double[] D = new double[n];
        public readonly int[] V = new int[n];
        public readonly double[] Z = new double[n + 1];
    }

    // The lower envelope of the parabolas rooted at each sample (Felzenszwalb and Huttenlocher).
    private static void Transform(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            if (f[q] >= Far) continue; // a sample with nothing near adds no parabola
            if (f[v[k]] >= Far) { v[k] = q; continue; }
            var s = Intersection(f, v[k], q);
            while (s <= z[k])
            {
                k--;
                if (k < 0) break;
                s = Intersection(f, v[k], q);
            }
            k++;
            v[k] = q;
            z[k] = k == 0 ? double.NegativeInfinity : s;
            z[k + 1] = double.PositiveInfinity;
        }
        if (f[v[0]] >= Far)
        {
            for (var q = 0; q < n; q++) d[q] = Far;
            return;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var dq = q - v[k];
            d[q] = dq * (double)dq + f[v[k]];
        }
    }

    private static double Intersection(double[] f, int p, int q) =>
        (f[q] + q * (double)q - (f[p] + p * (double)p)) / (2.0 * q - 2.0 * p);
}
