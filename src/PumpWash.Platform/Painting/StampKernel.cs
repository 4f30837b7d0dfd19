using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PumpWash.Platform.Painting;

/// <summary>What one stamp does to a texel, fixed for the whole stamp: the brush's map into its unit sphere and its falloff.</summary>
internal readonly struct StampTerms
{
    public readonly float M11, M12, M13, M21, M22, M23, M31, M32, M33, M41, M42, M43;
    public readonly float Hardness, InverseSoft, HardSquared, FullLoss;

    public StampTerms(in Matrix4x4 localToUnit, float hardness, float inverseSoft, float fullLoss)
    {
        M11 = localToUnit.M11; M12 = localToUnit.M12; M13 = localToUnit.M13;
        M21 = localToUnit.M21; M22 = localToUnit.M22; M23 = localToUnit.M23;
        M31 = localToUnit.M31; M32 = localToUnit.M32; M33 = localToUnit.M33;
        M41 = localToUnit.M41; M42 = localToUnit.M42; M43 = localToUnit.M43;
        Hardness = hardness;
        InverseSoft = inverseSoft;
        HardSquared = hardness * hardness;
        FullLoss = fullLoss;
    }
}

/// <summary>
/// Eight map entries of a stamp at a time: the same arithmetic as the one-texel loop, in the same order,
/// so both give the same bytes. Only the alpha writes go one by one.
/// </summary>
internal static unsafe class StampKernel
{
    public static bool Supported => Avx2.IsSupported;

    /// <summary>
    /// Stamps entries [first, end) eight at a time and returns where the one-texel loop takes over. The
    /// layer's width is 1 &lt;&lt; <paramref name="shift"/>. Changed texels widen the bounds and count into <paramref name="delta"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Stamp(int first, int end, float* xs, float* ys, float* zs, int* texels, byte* reference, byte* pixels,
        in StampTerms s, int shift, int threshold, ref int minX, ref int minY, ref int maxX, ref int maxY, ref int delta)
    {
        var e = first;
        if (end - first < 8) return e;
        var one = Vector256.Create(1f);
        var hard = Vector256.Create(s.Hardness);
        var inverseSoft = Vector256.Create(s.InverseSoft);
        var hardSquared = Vector256.Create(s.HardSquared);
        var fullLoss = Vector256.Create(s.FullLoss);
        var half = Vector256.Create(0.5f);
        var three = Vector256.Create(3f);
        var two = Vector256.Create(2f);
        var limit = Vector256.Create(threshold);
        var xMask = Vector256.Create((1 << shift) - 1);
        var lowX = Vector256.Create(int.MaxValue);
        var lowY = Vector256.Create(int.MaxValue);
        var highX = Vector256.Create(-1);
        var highY = Vector256.Create(-1);
        var changes = 0;
        for (; e + 8 <= end; e += 8)
        {
            var x = Avx.LoadVector256(xs + e);
            var y = Avx.LoadVector256(ys + e);
            var z = Avx.LoadVector256(zs + e);
            var qx = x * Vector256.Create(s.M11) + y * Vector256.Create(s.M21) + z * Vector256.Create(s.M31) + Vector256.Create(s.M41);
            var qy = x * Vector256.Create(s.M12) + y * Vector256.Create(s.M22) + z * Vector256.Create(s.M32) + Vector256.Create(s.M42);
            var qz = x * Vector256.Create(s.M13) + y * Vector256.Create(s.M23) + z * Vector256.Create(s.M33) + Vector256.Create(s.M43);
            var d2 = qx * qx + qy * qy + qz * qz;
            var inside = Vector256.LessThan(d2, one).AsInt32();
            if (inside == Vector256<int>.Zero) continue;

            var texel = Avx.LoadVector256(texels + e);
            var before = Vector256.ShiftRightLogical(Avx2.GatherMaskVector256(Vector256<int>.Zero, (int*)pixels, texel, inside, 4), 24);
            var t = (Vector256.Sqrt(d2) - hard) * inverseSoft;
            var weight = Vector256.ConditionalSelect(Vector256.GreaterThan(d2, hardSquared), one - t * t * (three - two * t), one);
            var loss = Avx.ConvertToVector256Int32WithTruncation(fullLoss * weight + half);
            var active = inside & Vector256.GreaterThan(before, Vector256<int>.Zero) & Vector256.GreaterThan(loss, Vector256<int>.Zero);
            var lanes = active.ExtractMostSignificantBits();
            if (lanes == 0) continue;

            var after = Vector256.Max(before - loss, Vector256<int>.Zero);
            var baseline = Avx2.ConvertToVector256Int32(reference + e);
            var was = Vector256.GreaterThan(Vector256.Abs(before - baseline), limit);
            var now = Vector256.GreaterThan(Vector256.Abs(after - baseline), limit);
            changes += BitOperations.PopCount((now & ~was & active).ExtractMostSignificantBits());
            changes -= BitOperations.PopCount((was & ~now & active).ExtractMostSignificantBits());

            var tx = texel & xMask;
            var ty = Vector256.ShiftRightLogical(texel, shift);
            lowX = Vector256.Min(lowX, Vector256.ConditionalSelect(active, tx, Vector256.Create(int.MaxValue)));
            lowY = Vector256.Min(lowY, Vector256.ConditionalSelect(active, ty, Vector256.Create(int.MaxValue)));
            highX = Vector256.Max(highX, Vector256.ConditionalSelect(active, tx, Vector256.Create(-1)));
            highY = Vector256.Max(highY, Vector256.ConditionalSelect(active, ty, Vector256.Create(-1)));

            while (lanes != 0)
            {
                var lane = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                pixels[texel.GetElement(lane) * 4 + 3] = (byte)after.GetElement(lane);
            }
        }
        delta += changes;
        for (var i = 0; i < 8; i++)
        {
            minX = Math.Min(minX, lowX.GetElement(i));
            minY = Math.Min(minY, lowY.GetElement(i));
            maxX = Math.Max(maxX, highX.GetElement(i));
            maxY = Math.Max(maxY, highY.GetElement(i));
        }
        return e;
    }
}
