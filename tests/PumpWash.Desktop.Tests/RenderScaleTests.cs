namespace PumpWash.Desktop.Tests;

/// <summary>How the 3D pass's size is chosen from the frames it measures.</summary>
public class RenderScaleTests
{
    [Theory]
    [InlineData(1f, 9.0, 1080, 1920, 1f)]      // fits: stays
    [InlineData(1f, 14.0, 1080, 1920, 0.75f)]  // a little over: one level down
    [InlineData(1f, 30.0, 1080, 1920, 0.5f)]   // far over: 0.75 could not fit even if all were pixels
    [InlineData(0.75f, 15.0, 1080, 1920, 0.5f)] // within a 60 fps frame, but not within the aim
    [InlineData(0.5f, 30.0, 1080, 1920, 0.5f)] // no smaller level
    [InlineData(1f, 30.0, 540, 960, 1f)]       // a phone-sized window keeps every pixel, however slow
    [InlineData(1f, 30.0, 810, 1440, 0.75f)]   // 0.5 would leave too few pixels
    [InlineData(1f, double.NaN, 1080, 1920, 1f)]
    public void Next_StepsDownOnlyWhenOverTheLimit_AndKeepsAPhoneWindowsPixels(float scale, double medianMs, int width, int height, float expected)
    {
        Assert.Equal(expected, RenderScaleChooser.Next(scale, medianMs, width, height, RenderScaleChooser.AimMs));
    }

    private static int FramesPerRound => RenderScaleChooser.SettleFrames + RenderScaleChooser.SampleFrames;

    /// <summary>Feeds <paramref name="frames"/> frames whose time follows the scale drawn at.</summary>
    private static void Run(RenderScaleChooser chooser, int frames, Func<float, double> frameMs)
    {
        for (var i = 0; i < frames; i++) chooser.Observe(frameMs(chooser.Scale));
    }

    [Fact]
    public void Auto_OnASoftwareDriver_MeasuresStepsDownAndSettles_AndANewWindowSizeMeasuresAnew()
    {
        var chooser = new RenderScaleChooser(null, softwareDriver: true);
        chooser.Resize(1080, 1920);
        // 0.75 is tried first and is still too slow; 0.5 fits.
        Func<float, double> slow = s => s switch { 1f => 16.0, 0.75f => 14.0, _ => 8.0 };

        Run(chooser, FramesPerRound - 1, slow);
        Assert.Equal((1f, false), (chooser.Scale, chooser.Settled));
        Run(chooser, 1, slow);
        Assert.Equal(0.75f, chooser.Scale);
        Run(chooser, 2 * FramesPerRound, slow);
        Assert.Equal((0.5f, true), (chooser.Scale, chooser.Settled));
        Run(chooser, FramesPerRound, _ => 40.0);
        Assert.Equal(0.5f, chooser.Scale); // settled: a slow moment later changes nothing

        chooser.Resize(540, 960);
        Assert.Equal((1f, false), (chooser.Scale, chooser.Settled));
        Run(chooser, 3 * FramesPerRound, _ => 30.0);
        Assert.Equal((1f, true), (chooser.Scale, chooser.Settled));
    }

    [Theory]
    [InlineData(16.7, 8.0, 1f)]    // capped at 60: half of each frame is the cap's wait, so it fits
    [InlineData(16.7, 0.0, 0.5f)]  // the same frames with nothing waited are too slow at every level
    [InlineData(33.3, 30.0, 1f)]   // a paused window's slow rhythm is no reason to step down
    public void Auto_CountsOnlyWhatTheFramesNeed_NotTheCapsWait(double frameMs, double waitedMs, float expected)
    {
        var chooser = new RenderScaleChooser(null, softwareDriver: true);
        chooser.Resize(1080, 1920);
        for (var i = 0; i < 3 * FramesPerRound; i++) chooser.Observe(frameMs, waitedMs);
        Assert.Equal((expected, true), (chooser.Scale, chooser.Settled));
    }

    [Fact]
    public void Auto_SettledThenSlowForSeconds_StepsDownAgainButNeverUp()
    {
        var chooser = new RenderScaleChooser(null, softwareDriver: true);
        chooser.Resize(1080, 1920);
        // The first frames fit at 0.75; then the board fills up.
        Run(chooser, 2 * FramesPerRound, s => s == 1f ? 16.0 : 9.0);
        Assert.Equal((0.75f, true), (chooser.Scale, chooser.Settled));
        // Over the aim of a choice but within a 60 fps frame: a settled choice stays.
        Run(chooser, 2 * RenderScaleChooser.WatchFrames, _ => 16.0);
        Assert.Equal((0.75f, true), (chooser.Scale, chooser.Settled));

        Run(chooser, RenderScaleChooser.WatchFrames - 1, _ => 20.0);
        Assert.Equal(0.75f, chooser.Scale);
        Run(chooser, 1, _ => 20.0);
        Assert.Equal((0.5f, false), (chooser.Scale, chooser.Settled));
        Run(chooser, FramesPerRound, _ => 12.0);
        Assert.Equal((0.5f, true), (chooser.Scale, chooser.Settled));
        Run(chooser, 3 * RenderScaleChooser.WatchFrames, _ => 5.0);
        Assert.Equal(0.5f, chooser.Scale);
    }

    [Fact]
    public void Auto_TheMedianDecides_NotAFewLongFrames()
    {
        var chooser = new RenderScaleChooser(null, softwareDriver: true);
        chooser.Resize(1080, 1920);
        var frame = 0;
        // Every tenth frame is an upload or a save; the rest fit.
        Run(chooser, FramesPerRound, _ => ++frame % 10 == 0 ? 80.0 : 9.0);
        Assert.Equal((1f, true), (chooser.Scale, chooser.Settled));
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.6f, false)]
    [InlineData(null, false)] // a GPU draws at full size (and supersamples)
    public void ASetScale_OrAGpu_IsUsedAsItStands_WithoutMeasuring(float? setting, bool software)
    {
        var chooser = new RenderScaleChooser(setting, software);
        chooser.Resize(1080, 1920);
        Run(chooser, 3 * FramesPerRound, _ => 50.0);
        Assert.Equal((setting ?? 1f, true), (chooser.Scale, chooser.Settled));
    }
}
