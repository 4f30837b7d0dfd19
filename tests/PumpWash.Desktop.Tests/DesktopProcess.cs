using System.Diagnostics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;

namespace PumpWash.Desktop.Tests;

/// <summary>Runs the built executable (PumpWash.Desktop.dll beside the tests) under a virtual X server.</summary>
internal static class DesktopProcess
{
    public readonly record struct Result(int ExitCode, string Output, string Errors);

    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "PumpWash.Desktop.dll");

    /// <summary>Runs the executable in a window on Xvfb with a silent sound device; fails the test when Xvfb is missing.</summary>
    public static Result RunInWindow(string workDirectory, params string[] args)
    {
        var xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null,
            "xvfb-run was not found on PATH: the desktop tests need a virtual X server (apt-get install xvfb; .ci/run installs it).");
        var start = new ProcessStartInfo(xvfbRun!);
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", AppPath }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A null ALSA device: the sound backend opens without a sound card.
        var alsa = Path.Combine(workDirectory, "alsa.conf");
        File.WriteAllText(alsa, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\n");
        start.Environment["ALSA_CONFIG_PATH"] = alsa;
        return Run(start);
    }

    /// <summary>Runs the executable in a window until it writes its last frame, and reads that picture back.</summary>
    public static Image Screenshot(string workDirectory, params string[] args)
    {
        var shot = Path.Combine(workDirectory, "screenshot.png");
        var result = RunInWindow(workDirectory, [.. args, "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        var image = Png.Decode(File.ReadAllBytes(shot), out var failure);
        Assert.True(image != null, $"the screenshot is not a readable PNG: {failure}");
        return image!;
    }

    /// <summary>Runs the executable directly, for paths that end before a window opens.</summary>
    public static Result RunPlain(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(AppPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Run(start);
    }

    private static Result Run(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.Environment.Remove("PUMPWASH_DATA_DIR");
        return Finish(start);
    }

    /// <summary>Starts a process whose output is redirected and waits for it, two minutes at most.</summary>
    public static Result Finish(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The executable did not finish within two minutes.");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
