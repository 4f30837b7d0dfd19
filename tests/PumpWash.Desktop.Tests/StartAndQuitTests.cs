/*
 * Starts the built program through dotnet as a child process and judges it from outside, by its
 * exit code, its output, its log and its save file. Executable prepares the start, Run waits for a
 * run that ends by itself, and StartLongRun hands back a live process once its log shows a started
 * level. Whoever calls StartLongRun owns that process and has to kill or signal it, since
 * disposing a Process does not end it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace PumpWash.Desktop.Tests;

/// <summary>The executable as the machine around it treats it: bad data directories, no display, two copies, signals.</summary>
public class StartAndQuitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no case meets another's files or
    /// lock.
    /// </summary>
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private static ProcessStartInfo Executable(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program's path must come first: dotnet takes what follows it as the program's own
        // arguments.
        start.ArgumentList.Add(DesktopProcess.AppPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A value inherited from the shell would choose the data directory. It is removed before
        // `environment` is applied, so a test can still set it.
        start.Environment.Remove("PUMPWASH_DATA_DIR");
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                // Null means that the child does not have the variable at all.
                if (value == null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return start;
    }

    private static DesktopProcess.Result Run(ProcessStartInfo start) => DesktopProcess.Finish(start);

    /// <summary>A headless bot run that would go on for hours, once its game has started its first level.</summary>
    private static Process StartLongRun(string dataDirectory)
    {
        var process = Process.Start(Executable(null, "--autoplay", "--headless", "--frames", "2000000000", "--data-dir", dataDirectory))!;
        var log = Path.Combine(dataDirectory, GameHost.LogFileName);
        // Generous: the wait matters only when the child never comes up.
        var until = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!(File.Exists(log) && ReadShared(log).Contains("Started level")))
        {
            // Fails at once with the child's own words instead of waiting out the two minutes.
            // ReadToEnd is reached only after the exit; on a live child it would block.
            if (process.HasExited) Assert.Fail("The long run ended by itself: " + process.StandardError.ReadToEnd());
            if (DateTime.UtcNow > until)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The long run did not start its first level.");
            }
            Thread.Sleep(50);
        }
        return process;
    }

    /// <summary>
    /// Sharing writes lets the log be opened while the child still has it open for writing.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// The exit code follows where the bad path came from: 2 for --data-dir, 1 for the environment
    /// variable. A kind without an arm of its own in the switch below runs as the environment case.
    /// </summary>
    public static TheoryData<string, int> BadDirectories() => new()
    {
        { "a file", 2 },
        { "under a file", 2 },
        { "a file named by the environment", 1 },
        { "a place where no directory can be made", 2 },
    };

    [Theory]
    [MemberData(nameof(BadDirectories))]
    public void Start_DataDirectoryThatCannotHoldFiles_SaysSoInOneLineAndExitsNonZero(string kind, int exitCode)
    {
        var file = Path.Combine(temp.Path, "plain-file");
        File.WriteAllText(file, "not a directory");
        var start = kind switch
        {
            "a file" => Executable(null, "--data-dir", file),
            "under a file" => Executable(null, "--data-dir", Path.Combine(file, "data")),
            // Nothing can be made under /proc, not even by root.
            "a place where no directory can be made" => Executable(null, "--data-dir", "/proc/pumpwash-nothing/data"),
            _ => Executable(new Dictionary<string, string?> { ["PUMPWASH_DATA_DIR"] = file }),
        };

        var result = Run(start);

        Assert.Equal(exitCode, result.ExitCode);
        // Exactly one line: a stack trace after the message would fail here.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("data directory", line);
        Assert.Equal("not a directory", File.ReadAllText(file));
    }

    [Fact]
    public void Start_WithoutADisplay_SaysItNeedsOneAndExitsWithOne()
    {
        // Both variables go, since either one could still lead the child to a display.
        var result = Run(Executable(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "3"));

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("display", line);
    }

    [Fact]
    public void SecondCopy_OnADataDirectoryInUse_RefusesToStart_AndAKilledFirstCopyLeavesNoLock()
    {
        var data = Path.Combine(temp.Path, "data");
        using var first = StartLongRun(data);
        try
        {
            var second = Run(Executable(null, "--autoplay", "--headless", "--frames", "5", "--data-dir", data));

            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use", line);
            Assert.DoesNotContain("Bot:", second.Output);
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            // Kill only asks for the end. Without the wait the third copy could start while the
            // first still holds the lock.
            first.WaitForExit();
        }

        // Killed without a word: the operating system dropped the lock with the process.
        var third = Run(Executable(null, "--autoplay", "--headless", "--frames", "5", "--data-dir", data));
        Assert.Equal(0, third.ExitCode);
        Assert.Contains("Bot:", third.Output);
    }

    [Theory]
    [InlineData(15)] // SIGTERM: a kill, a shutdown
    [InlineData(2)] // SIGINT: Ctrl+C in the terminal
    [InlineData(1)] // SIGHUP: the terminal or the session went away
    public void Signal_WhileRunning_QuitsThroughTheSavePathWithExitCodeZero(int signal)
    {
        var data = Path.Combine(temp.Path, "data");
        using var child = StartLongRun(data);
        // Reading starts before the signal, so the child cannot stall on a full output pipe while
        // it quits.
        var output = child.StandardOutput.ReadToEndAsync();

        Assert.Equal(0, SendSignal(child.Id, signal));
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("The signalled run did not quit.");
        }

        // A process ended by the signal itself would show 128 plus its number, 143 for SIGTERM, so
        // zero means that the program handled it.
        Assert.Equal(0, child.ExitCode);
        Assert.Contains("Bot:", output.Result); // the run's end was reached, not cut off: the quit saved after it
        var save = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "save.json")))!;
        Assert.NotNull(save["gameState"]?["coins"]);
    }

    /// <summary>
    /// Process.Kill offers no choice of signal, so libc's kill is called directly; it returns 0
    /// when the signal was sent.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
