/*
 * Runs the executable in a window for five frames and reads the window's size from its screenshot.
 * The settings are written to the data directory before the process starts, and the first test
 * reads them again after it has ended.
 */
using PumpWash.Platform.Storage;
using PumpWash.Settings;

namespace PumpWash.Desktop.Tests.Settings;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not open windows at the
/// same time.
/// </summary>
[Collection("Window")]
public class WindowMemoryTests
{
    [Fact]
    public void Executable_NoWindowOption_OpensTheRememberedWindowAndWritesItBackOnClose()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        var shot = Path.Combine(dir.Path, "remembered.png");
        var remembered = new SettingsStore(data);
        remembered.Update(s => s with { windowX = 30, windowY = 20, windowWidth = 600, windowHeight = 700, uiScale = 1.5f });

        var result = DesktopProcess.RunInWindow(dir.Path, "--frames", "5", "--fixed-step", "--screenshot", shot, "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = Png.Decode(File.ReadAllBytes(shot), out var failure);
        Assert.True(image != null, failure);
        Assert.Equal((600, 700), (image!.Width, image.Height));
        // A new store reads what the process left on disk; `remembered` was filled before the run.
        var after = new SettingsStore(data).Current;
        Assert.Equal((600, 700, 1.5f, false), (after.windowWidth, after.windowHeight, after.uiScale, after.fullscreen));
        // A window manager may place the window elsewhere, so x need only be there.
        Assert.NotNull(after.windowX);
    }

    [Fact]
    public void Executable_WindowOption_WinsOverTheRememberedSize()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        var shot = Path.Combine(dir.Path, "given.png");
        new SettingsStore(data).Update(s => s with { windowWidth = 600, windowHeight = 700 });

        var result = DesktopProcess.RunInWindow(dir.Path, "--frames", "5", "--fixed-step", "--screenshot", shot, "--window", "400x500", "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = Png.Decode(File.ReadAllBytes(shot), out _);
        Assert.Equal((400, 500), (image!.Width, image.Height));
    }
}
