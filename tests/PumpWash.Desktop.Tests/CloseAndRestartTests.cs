/*
 * Runs the built game twice over one data directory and checks that the second run keeps what the
 * first one saved. The first run starts from --reset, lets the bot play to its frame limit and has
 * to leave a save and a log. The second omits --reset, so it starts from that save; it passes if
 * it exits with 0, logs no errors and leaves the same number of buttons.
 */
using PumpWash;
using PumpWash.Platform.Storage;

namespace PumpWash.Desktop.Tests;

// One X server at a time: parallel xvfb-run calls can pick the same display.
[Collection("Window")]
public class CloseAndRestartTests
{
    private const int Frames = 300;

    [Fact]
    public void Executable_EndedByFrameCountWhileTheBotPlays_NextRunLoadsTheSaveWithoutErrors()
    {
        using var dir = new TempDirectory();
        var data = Path.Combine(dir.Path, "data");
        var logFile = Path.Combine(data, GameHost.LogFileName);

        var first = DesktopProcess.RunInWindow(dir.Path, "--autoplay", "--frames", Frames.ToString(), "--fixed-step", "--data-dir", data, "--reset");
        Assert.True(first.ExitCode == 0, $"first run: exit code {first.ExitCode}\n{first.Output}\n{first.Errors}");
        var saveFile = Path.Combine(data, new SaveStore(data).DefaultSettings.FileName);
        Assert.True(File.Exists(saveFile), "the first run left no save");
        // Read now because the second run writes to the same file.
        var saved = File.ReadAllText(saveFile);
        // Counted in characters, as the slice below is. A log that came back shorter than this
        // would make that slice throw.
        var firstLogLength = File.ReadAllText(logFile).Length;

        var second = DesktopProcess.RunInWindow(dir.Path, "--frames", "60", "--fixed-step", "--data-dir", data);
        Assert.True(second.ExitCode == 0, $"second run: exit code {second.ExitCode}\n{second.Output}\n{second.Errors}");

        var secondLog = File.ReadAllText(logFile)[firstLogLength..];
        Assert.False(string.IsNullOrWhiteSpace(secondLog), "the second run wrote nothing to the log");
        var errors = secondLog.Split('\n').Where(l => l.Contains(" ERROR ")).ToArray();
        Assert.True(errors.Length == 0, "the second run logged errors:\n" + string.Join("\n", errors));
        // The bot bought buttons in the first run: the save that the second run loaded and wrote back still has them.
        var buttons = CountButtons(saved);
        Assert.True(buttons > 0, "the first run saved no buttons");
        Assert.Equal(buttons, CountButtons(File.ReadAllText(saveFile)));
    }

    private static int CountButtons(string save) =>
        System.Text.Json.JsonDocument.Parse(save).RootElement.GetProperty("gameState").GetProperty("mergeButtons").GetArrayLength();
}
