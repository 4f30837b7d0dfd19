/*
 * Lowers the alpha of the texels that lie inside a stamp's unit sphere, eight map entries per step
 * with AVX2. A `StampVectors` is built first, then passed by reference to `Stamp` for one or more
 * entry ranges, and `Fold` finally merges its lanes into the caller's scalar totals. Bounds and
 * change count pile up in that struct between calls, so one value must serve the whole stamp.
 * `Stamp` leaves a remainder of fewer than eight entries, starting at the index it returns.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PumpWash.Platform.Painting;

/// <summary>
/// One stamp's terms broadcast to eight lanes, made once per stamp, and what the stamp changed so far:
/// the bounds of the changed texels and the change count, folded once at the end.
/// </summary>
internal struct StampVectors
{
    public Vector256<float> M11, M12, M13, M21, M22, M23, M31, M32, M33, M41, M42, M43;
    public Vector256<float> Hardness, InverseSoft, HardSquared, FullLoss;
    public Vector256<int> Threshold, XMask;
    public Vector256<int> LowX, LowY, HighX, HighY;
    public int Shift;
    public int Changes;

    public StampVectors(in Matrix4x4 localToUnit, float hardness, float inverseSoft, float fullLoss, int shift, int threshold)
    {
        M11 = Vector256.Create(localToUnit.M11); M12 = Vector256.Create(localToUnit.M12); M13 = Vector256.Create(localToUnit.M13);
        M21 = Vector256.Create(localToUnit.M21); M22 = Vector256.Create(localToUnit.M22); M23 = Vector256.Create(localToUnit.M23);
        M31 = Vector256.Create(localToUnit.M31); M32 = Vector256.Create(localToUnit.M32); M33 = Vector256.Create(localToUnit.M33);
        M41 = Vector256.Create(localToUnit.M41); M42 = Vector256.Create(localToUnit.M42); M43 = Vector256.Create(localToUnit.M43);
        Hardness = Vector256.Create(hardness);
        InverseSoft = Vector256.Create(inverseSoft);
        HardSquared = Vector256.Create(hardness * hardness);
        FullLoss = Vector256.Create(fullLoss);
        Threshold = Vector256.Create(threshold);
        // Splits a texel index into column and row, which needs a texture width of exactly 1 <<
        // shift. With shift 10 the mask is 1023, so texel 5130 is column 10, row 5.
        XMask = Vector256.Create((1 << shift) - 1);
        // Neutral starts for Min and Max: a lane that never changes a texel leaves the caller's
        // bounds alone in `Fold`.
        LowX = LowY = Vector256.Create(int.MaxValue);
        HighX = HighY = Vector256.Create(-1);
        Shift = shift;
        Changes = 0;
    }

    /// <summary>Folds the lanes into the one-texel loop's bounds and count.</summary>
    public readonly void Fold(ref int minX, ref int minY, ref int maxX, ref int maxY, ref int delta)
    {
        // Adds rather than assigns, so a second `Fold` of the same value would count its changes
        // twice.
        delta += Changes;
        for (var i = 0; i < 8; i++)
        {
            minX = Math.Min(minX, LowX.GetElement(i));
            minY = Math.Min(minY, LowY.GetElement(i));
            maxX = Math.Max(maxX, HighX.GetElement(i));
            maxY = Math.Max(maxY, HighY.GetElement(i));
        }
    }
}

/// <summary>
/// Eight map entries of a stamp at a time: the same arithmetic as the one-texel loop, in the same order,
/// so both give the same bytes. Only the alpha writes go one by one.
/// </summary>
internal static unsafe class StampKernel
{
    /// <summary>
    /// Check this before calling `Stamp`, which doesn't test it and would throw on a processor
    /// without AVX2.
    /// </summary>
    public static bool Supported => Avx2.IsSupported;

    /// <summary>Stamps entries [first, end) eight at a time and returns where the one-texel loop takes over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Stamp(int first, int end, float* xs, float* ys, float* zs, int* texels, byte* reference, byte* pixels,
        ref StampVectors s)
    {
        var e = first;
        var one = Vector256.Create(1f);
        // Locals, so the loop keeps them in registers.
        Vector256<float> m11 = s.M11, m12 = s.M12, m13 = s.M13, m21 = s.M21, m22 = s.M22, m23 = s.M23;
        Vector256<float> m31 = s.M31, m32 = s.M32, m33 = s.M33, m41 = s.M41, m42 = s.M42, m43 = s.M43;
        Vector256<float> hardness = s.Hardness, inverseSoft = s.InverseSoft, hardSquared = s.HardSquared, fullLoss = s.FullLoss;
        Vector256<int> threshold = s.Threshold, xMask = s.XMask;
        Vector256<int> lowX = s.LowX, lowY = s.LowY, highX = s.HighX, highY = s.HighY;
        var shift = s.Shift;
        var changes = 0;
        // Only full blocks run: first 3 and end 21 handle 3..10 and 11..18, then return 19.
        for (; e + 8 <= end; e += 8)
        {
            var x = Avx.LoadVector256(xs + e);
            var y = Avx.LoadVector256(ys + e);
            var z = Avx.LoadVector256(zs + e);
            var qx = x * m11 + y * m21 + z * m31 + m41;
            var qy = x * m12 + y * m22 + z * m32 + m42;
            var qz = x * m13 + y * m23 + z * m33 + m43;
            var d2 = qx * qx + qy * qy + qz * qz;
            var inside = Vector256.LessThan(d2, one).AsInt32();
            if (inside == Vector256<int>.Zero) continue;

            var texel = Avx.LoadVector256(texels + e);
            // Lanes outside the sphere aren't read and yield 0, which later rules them out. The
            // shift keeps the top byte of each pixel, its alpha at byte offset 3.
            var before = Vector256.ShiftRightLogical(Avx2.GatherMaskVector256(Vector256<int>.Zero, (int*)pixels, texel, inside, 4), 24);
            var t = (Vector256.Sqrt(d2) - hardness) * inverseSoft;
            // Full weight up to the hardness radius, then a smooth falloff: t = 0.5 gives 1 - 0.25
            // * (3 - 1) = 0.5.
            var weight = Vector256.ConditionalSelect(Vector256.GreaterThan(d2, hardSquared),
                one - t * t * (Vector256.Create(3f) - Vector256.Create(2f) * t), one);
            // Adding 0.5 before truncation rounds to nearest, so 2.5 becomes 3 and anything below
            // 0.5 becomes no loss.
            var loss = Avx.ConvertToVector256Int32WithTruncation(fullLoss * weight + Vector256.Create(0.5f));
            // An active lane is certain to end with a lower alpha, so the bounds cover only texels
            // that really change.
            var active = inside & Vector256.GreaterThan(before, Vector256<int>.Zero) & Vector256.GreaterThan(loss, Vector256<int>.Zero);
            var lanes = active.ExtractMostSignificantBits();
            if (lanes == 0) continue;

            var after = Vector256.Max(before - loss, Vector256<int>.Zero);
            // The baseline is indexed by map entry, not by texel, so it must be in the same order
            // as `texels`.
            var baseline = Avx2.ConvertToVector256Int32(reference + e);
            var was = Vector256.GreaterThan(Vector256.Abs(before - baseline), threshold);
            var now = Vector256.GreaterThan(Vector256.Abs(after - baseline), threshold);
            // Net count of texels whose distance from the baseline passes the threshold. With
            // baseline 100 and threshold 10, going from 105 to 80 adds one; from 115 to 100 takes
            // one away.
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
                // Visits set lanes from lowest to highest. A texel listed twice in one block would
                // lose only one lane's share, since both start from the same old alpha.
                var lane = BitOperations.TrailingZeroCount(lanes);
                lanes &= lanes - 1;
                pixels[texel.GetElement(lane) * 4 + 3] = (byte)after.GetElement(lane);
            }
        }
        // Stored back so the next range continues from these bounds.
        s.LowX = lowX; s.LowY = lowY; s.HighX = highX; s.HighY = highY;
        s.Changes += changes;
        return e;
    }
}
