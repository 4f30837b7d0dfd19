namespace PumpWash.Desktop.Tests;

public class FrameTimingsTests
{
    // The bench's reference program draws the load this line reports, so it has to be a frame like most.
    [Theory]
    [InlineData(30, "drew 19 calls 25000 triangles 26 labels")]    // too short for a first second: the last frame's
    [InlineData(160, "drew 26 calls 28750 triangles 33 labels")]   // after the first second: 75 frames of 28, 25 of 19
    public void Summary_ReportsTheLoadOfATypicalFrame_NotTheLastOne(int frames, string expected)
    {
        var timings = new FrameTimings();
        for (var i = 0; i < frames; i++)
        {
            var dip = i % 4 == 3 || i == frames - 1;   // an object flying out, a screen over the board, the last frame
            timings.Load = dip ? (19, 25000, 26) : (28, 30000, 35);
            timings.Add(1.0, 2.0);
        }

        Assert.Contains(expected, timings.Summary());
    }
}
