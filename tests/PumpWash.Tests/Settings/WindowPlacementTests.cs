/*
 * Checks how a remembered window is turned into a placement that fits the monitors now present,
 * and how a placement is written back into the settings. FromSettings is run over a table of saved
 * windows and monitor layouts, and WriteTo is tested by chaining a windowed placement with a
 * maximised and a full screen one. The two meet in the last assertion, where a maximised window is
 * restored with its windowed place intact.
 */
using PumpWash.Settings;

namespace PumpWash.Tests.Settings;

public class WindowPlacementTests
{
    /// <summary>
    /// The monitors lie side by side: Right begins at x 1920, where Left ends, and is smaller both
    /// ways. An x of 2000 is therefore on screen only while Right is present.
    /// </summary>
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// The size is first cut to the monitor, then the position is moved until the window fits. On
    /// Left, a 540 x 960 window can start at most at x 1920 - 540 = 1380 and y 1080 - 960 = 120.
    /// With no monitor known the values pass through unchanged, and with nothing remembered the
    /// result is null.
    /// </summary>
    public static TheoryData<string, GameSettings, ScreenArea[], WindowPlacement?> Cases => new()
    {
        { "nothing remembered", new GameSettings(), [Left], null },
        { "on the monitor as it was", Saved(100, 50, 540, 960), [Left], new WindowPlacement(100, 50, 540, 960, false, false) },
        { "on the second monitor", Saved(2000, 10, 540, 960), [Left, Right], new WindowPlacement(2000, 10, 540, 960, false, false) },
        { "second monitor unplugged: back on the first", Saved(2000, 10, 540, 960), [Left], new WindowPlacement(1380, 10, 540, 960, false, false) },
        { "hanging off the bottom right", Saved(1800, 900, 540, 960), [Left], new WindowPlacement(1380, 120, 540, 960, false, false) },
        { "above and left of the desktop", Saved(-4000, -300, 540, 960), [Left], new WindowPlacement(0, 0, 540, 960, false, false) },
        { "bigger than the monitor", Saved(0, 0, 4000, 3000), [Right], new WindowPlacement(1920, 0, 1280, 1024, false, false) },
        { "size without a position", Saved(null, null, 720, 1280), [Left], new WindowPlacement(null, null, 720, 1080, false, false) },
        { "no monitor known", Saved(5, 6, 540, 960), [], new WindowPlacement(5, 6, 540, 960, false, false) },
        { "full screen, no size", new GameSettings { fullscreen = true }, [Left], new WindowPlacement(null, null, null, null, false, true) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FromSettings_FitsTheRememberedWindowToTheMonitors(string name, GameSettings saved, ScreenArea[] monitors, WindowPlacement? expected)
    {
        // Compared with == so that a null expectation works as well, and the case's name becomes
        // the failure message.
        Assert.True(expected == WindowPlacement.FromSettings(saved, monitors), name);
    }

    [Fact]
    public void WriteTo_MaximisedOrFullScreen_KeepsTheWindowedPlaceForLater()
    {
        var windowed = new WindowPlacement(100, 50, 540, 960, false, false).WriteTo(new GameSettings { uiScale = 1.5f });

        // The bounds passed in are those of the whole monitor. They must not replace the
        // remembered 100, 50, 540, 960, or leaving the maximised state would have no smaller
        // window to go back to.
        var maximised = new WindowPlacement(0, 0, 1920, 1080, true, false).WriteTo(windowed);
        var full = new WindowPlacement(0, 0, 1920, 1080, false, true).WriteTo(windowed);

        Assert.Equal((100, 50, 540, 960, 1.5f), (windowed.windowX, windowed.windowY, windowed.windowWidth, windowed.windowHeight, windowed.uiScale));
        Assert.Equal(windowed with { windowMaximized = true }, maximised);
        Assert.Equal(windowed with { fullscreen = true }, full);
        Assert.Equal(new WindowPlacement(100, 50, 540, 960, true, false), WindowPlacement.FromSettings(maximised, [Left]));
    }

    private static GameSettings Saved(int? x, int? y, int width, int height) =>
        new() { windowX = x, windowY = y, windowWidth = width, windowHeight = height };
}
