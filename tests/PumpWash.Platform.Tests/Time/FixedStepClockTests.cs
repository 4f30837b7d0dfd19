using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tests.Time;

public class FixedStepClockTests
{
    private const double Step = 1.0 / 60;
    private const float MaxFrame = 0.1f;
    private const int MaxSteps = 6;
    private const long Nanoseconds = 1_000_000_000;

    // The clock rounds a frame to a whole step within a microsecond.
    private const long Slack = 1_002;

    private static FixedStepClock NewClock(long frequency = Nanoseconds, bool oneStepPerFrame = false, float maxFrame = MaxFrame) =>
        new(frequency, 60, maxFrame, MaxSteps, oneStepPerFrame);

    private static long Ticks(double seconds, long frequency = Nanoseconds) => (long)Math.Round(seconds * frequency);

    [Theory]
    // Drawn frames a second, clock frequency, the steps every frame after the first must run.
    [InlineData(20, Nanoseconds, new[] { 3 })]
    [InlineData(30, Nanoseconds, new[] { 2 })]
    [InlineData(60, Nanoseconds, new[] { 1 })]
    [InlineData(60, 10_000_000L, new[] { 1 })]
    [InlineData(144, Nanoseconds, new[] { 0, 1 })]
    [InlineData(144, 10_000_000L, new[] { 0, 1 })]
    public void SteadyFrames_RunTheStepsTheirTimeHolds_AndKeepPaceWithRealTime(int fps, long frequency, int[] allowed)
    {
        var clock = NewClock(frequency);
        clock.BeginFrame(0);
        var total = 0;
        const int seconds = 30;
        for (var frame = 1; frame <= fps * seconds; frame++)
        {
            var steps = clock.BeginFrame(Ticks(frame / (double)fps, frequency));
            Assert.Contains(steps, allowed);
            total += steps;
            Assert.InRange(clock.CarriedSeconds, -1e-5, Step);
        }
        // After 30 s of drawing the simulation has run 30 s, to the step.
        Assert.Equal(seconds * 60, total);
    }

    [Fact]
    public void Slices_TileRealTime_WithoutGapOrOverlap_UnderJitteredFrames()
    {
        var clock = NewClock();
        var rng = new Random(5);
        long now = 0;
        clock.BeginFrame(now);
        var previousEnd = clock.StepEnd(0);
        Assert.Equal(now, previousEnd);
        for (var frame = 0; frame < 2000; frame++)
        {
            now += Ticks(0.004 + rng.NextDouble() * 0.05);
            var steps = clock.BeginFrame(now);
            for (var i = 0; i < steps; i++)
            {
                var end = clock.StepEnd(i);
                Assert.InRange(end - previousEnd, Ticks(Step) - Slack, Ticks(Step) + Slack);
                previousEnd = end;
            }
            // The last slice ends where the carried time starts; nothing simulated lies in the future.
            Assert.InRange(now - previousEnd, Ticks(clock.CarriedSeconds) - Slack, Ticks(clock.CarriedSeconds) + Slack);
            Assert.True(previousEnd <= now);
        }
    }

    [Fact]
    public void InputAtAGivenMoment_ReachesTheSameStep_WhateverTheDrawingRate()
    {
        // Moments between step ends; each must go to the same step at every rate, so the same input makes the same game.
        double[] moments = { 0.004, 0.105, 0.51, 1.0 + 1.0 / 120, 2.345 };
        int[]? expected = null;
        foreach (var fps in new[] { 20, 30, 60, 144 })
        {
            var clock = NewClock();
            var delivered = new int[moments.Length];
            var next = 0;
            var step = 0;
            for (var frame = 0; next < moments.Length; frame++)
            {
                var steps = clock.BeginFrame(Ticks(frame / (double)fps));
                for (var i = 0; i < steps; i++, step++)
                    while (next < moments.Length && Ticks(moments[next]) <= clock.StepEnd(i)) delivered[next++] = step;
            }
            expected ??= delivered;
            Assert.Equal(expected, delivered);
        }
        // The first step covers up to the first frame; then one step per 1/60 s.
        Assert.Equal(new[] { 1, 7, 31, 61, 141 }, expected);
    }

    [Fact]
    public void LongFrame_CountsAsTheClamp_AndNoFrameRunsMoreThanTheBound()
    {
        var clock = NewClock();
        clock.BeginFrame(0);
        clock.BeginFrame(Ticks(0.01)); // 10 ms carried
        Assert.Equal(0, clock.Steps);

        // A 5 s stall is taken as 0.1 s: six steps, the 10 ms still carried.
        Assert.Equal(6, clock.BeginFrame(Ticks(5.01)));
        Assert.Equal(0.01, clock.CarriedSeconds, 6);

        // Without a clamp short enough, the bound holds: the surplus is dropped, the fraction kept.
        var loose = NewClock(maxFrame: 1f);
        loose.BeginFrame(0);
        Assert.Equal(MaxSteps, loose.BeginFrame(Ticks(0.5 + 0.005)));
        Assert.Equal(0.005, loose.CarriedSeconds, 6);
        // Input from the stall (stamped from the previous frame's start on) reaches the first step.
        Assert.InRange(loose.StepEnd(0), 0, Ticks(0.5));
        Assert.Equal(0, loose.BeginFrame(Ticks(0.5 + 0.01)));
    }

    [Fact]
    public void BackwardsTimestamp_RunsNoStep()
    {
        var clock = NewClock();
        clock.BeginFrame(Ticks(1));
        Assert.Equal(0, clock.BeginFrame(Ticks(0.5)));
        Assert.Equal(1, clock.BeginFrame(Ticks(0.5 + Step)));
    }

    [Theory]
    [InlineData(0.001)]
    [InlineData(0.05)]
    [InlineData(3.0)]
    public void OneStepPerFrame_RunsExactlyOneStep_EndingAtTheFrameStart(double frameSeconds)
    {
        var clock = NewClock(oneStepPerFrame: true);
        long now = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            now += Ticks(frameSeconds);
            Assert.Equal(1, clock.BeginFrame(now));
            Assert.Equal(now, clock.StepEnd(0));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.StepEnd(1));
    }
}
