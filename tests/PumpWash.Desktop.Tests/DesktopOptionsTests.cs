/*
 * Checks how command-line arguments become a DesktopOptions, mostly by calling Parse directly.
 * Parse gives either options and a null error, or null and a message, and the tests hold it to
 * both sides. The last test follows a refused flag through the real executable to its exit code
 * and error stream.
 */
namespace PumpWash.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Parse_EveryFlag_SetsItsOption()
    {
        var o = DesktopOptions.Parse(
            ["--data-dir", "/tmp/d", "--reset", "--seed", "-7", "--frames", "30", "--screenshot", "s.png", "--autoplay",
             "--fixed-step", "--bench", "--window", "800x600", "--fullscreen", "--ui-demo", "--demo", "box"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        // Comparing whole objects also catches a flag that disturbs an option it doesn't own. One
        // argument can set several: --window 800x600 fills the width, the height and WindowGiven.
        Assert.Equal(new DesktopOptions
        {
            DataDir = "/tmp/d", Reset = true, Seed = -7, Frames = 30, Screenshot = "s.png", Autoplay = true, FixedStep = true,
            Bench = true, WindowWidth = 800, WindowHeight = 600, WindowGiven = true, Fullscreen = true, UiDemo = true, Demo = true, DemoName = "box",
        }, o);
    }

    [Fact]
    public void Parse_NoArguments_GivesAPortraitWindowRunningUntilClosed()
    {
        var o = DesktopOptions.Parse([], out _)!;

        // Zero frames means no limit, a value that can't be typed: --frames 0 is refused below.
        Assert.Equal((540, 960, 0, false), (o.WindowWidth, o.WindowHeight, o.Frames, o.FixedStep));
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--demo", "nothing")]
    public void Parse_MistakenArguments_ReturnsNullWithAReason(params string[] args)
    {
        var o = DesktopOptions.Parse(args, out var error);

        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The limits are those of int: -2147483649 is one below the smallest, 2147483647 just fits.
    /// The 23-digit seed overflows long too, yet must be reported as too large, not as malformed. A
    /// null message marks the accepted case.
    /// </summary>
    [Theory]
    [InlineData("--frames", "99999999999", "--frames 99999999999 is too large (the largest is 2147483647)")]
    [InlineData("--seed", "99999999999999999999999", "--seed 99999999999999999999999 is too large (the largest is 2147483647)")]
    [InlineData("--seed", "-2147483649", "--seed -2147483649 is too small (the smallest is -2147483648)")]
    [InlineData("--frames", "-5", "--frames needs a positive whole number, not -5")]
    [InlineData("--frames", "1.5", "--frames needs a positive whole number, not 1.5")]
    [InlineData("--seed", "--", "--seed needs a whole number, not --")]
    [InlineData("--seed", "2147483647", null)]
    public void Parse_NumberOutOfRangeOrMalformed_SaysWhatIsWrong(string option, string text, string? expected)
    {
        var o = DesktopOptions.Parse([option, text], out var error);

        Assert.Equal(expected, error);
        Assert.Equal(expected == null, o != null);
    }

    [Fact]
    public void Executable_UnknownFlag_PrintsUsageAndExitsWithTwo()
    {
        // No X server is needed, since a refused flag ends the program before a window opens.
        var result = DesktopProcess.RunPlain("--no-such-flag");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--no-such-flag", result.Errors);
        Assert.Contains("Usage:", result.Errors);
    }
}
