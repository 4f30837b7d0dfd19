/*
 * Checks the random number source: the bounds of its ranges, the spread of its values and the
 * repeatability of a seed. Seeds are fixed, so each run draws the same numbers.
 */
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests.Services;

public class RngTests
{
    [Theory]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(0f, 0.001f)]
    [InlineData(3f, 3f)]
    public void Rng_FloatRange_StaysWithinTheBounds(float min, float max)
    {
        var rng = new Rng(7);
        // Both ends are allowed here, so the row with equal bounds must return exactly 3.
        for (var i = 0; i < 2000; i++) Assert.InRange(rng.Range(min, max), min, max);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, -1)]
    public void Rng_IntRange_ExcludesTheUpperBoundAndReachesEveryValue(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));
        // Enumerable.Range takes a count: for -5 and -1 it is 4, giving -5 to -2 without the upper
        // bound.
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 2)]
    public void Rng_IntRange_Empty_ReturnsTheMinimum(int min, int max) => Assert.Equal(min, new Rng(1).Range(min, max));

    [Fact]
    public void Rng_InsideUnitCircle_StaysInsideAndCoversEveryQuadrant()
    {
        var rng = new Rng(3);
        var quadrants = new HashSet<(bool, bool)>();
        for (var i = 0; i < 2000; i++)
        {
            var p = rng.InsideUnitCircle();
            Assert.True(p.Length() <= 1f);
            // The pair of signs names the quadrant, so four different pairs mean full cover.
            quadrants.Add((p.X > 0f, p.Y > 0f));
        }
        Assert.Equal(4, quadrants.Count);
    }

    [Fact]
    public void Rng_SameSeed_GivesTheSameSequence()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (var i = 0; i < 50; i++) Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
        // By now b has drawn 50 values; reseeding must take it back to the start, level with the
        // fresh c.
        b.Reseed(42);
        var c = new Rng(42);
        Assert.Equal(c.Range(0, 1000), b.Range(0, 1000));
    }
}
