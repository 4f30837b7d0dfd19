using PumpWash;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;

namespace PumpWash.Desktop.Tests;

// One X server at a time: parallel xvfb-run calls can pick the same display.
[Collection("Window")]
public class WindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [Fact]
    public void Executable_RunsThirtyFixedFrames_ExitsCleanlyWithAPictureOfTheScene()
    {
        using var dir = new TempDirectory();
        var shot = Path.Combine(dir.Path, "shots", "frame.png");
        var data = Path.Combine(dir.Path, "data");

        var result = DesktopProcess.RunInWindow(dir.Path,
            "--frames", "30", "--fixed-step", "--screenshot", shot, "--window", $"{Width}x{Height}", "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = ReadPng(shot);
        Assert.Equal(Width, image.Width);
        Assert.Equal(Height, image.Height);
        Assert.True(CountColours(image) > 50, "the picture is (nearly) one flat colour");
        Assert.True(File.Exists(Path.Combine(data, GameHost.LogFileName)), "no log was written in the data directory");
    }

    [Fact]
    public void Executable_DrawingTheProbeBox_PutsItWhereTheCameraProjectsTheOrigin()
    {
        using var dir = new TempDirectory();
        var shot = Path.Combine(dir.Path, "probe.png");

        var result = DesktopProcess.RunInWindow(dir.Path,
            "--demo", "box", "--frames", "5", "--fixed-step", "--screenshot", shot, "--window", $"{Width}x{Height}", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var image = ReadPng(shot);
        var scene = DemoScenes.Probe();
        scene.ScreenSize = new Vector2(Width, Height);
        var at = scene.MainCamera!.WorldToScreenPoint(Vector3.Zero);
        var x = (int)at.X;
        var y = (int)at.Y;
        // The probe sits off centre, so a flipped or centred projection misses it.
        Assert.InRange(x, 20, Width / 2 - 20);
        Assert.InRange(y, 20, Height - 20);

        AssertColour(DemoScenes.ProbeColor, image.GetPixel(x, y), $"at the projected origin ({x}, {y})");
        Assert.False(IsNear(DemoScenes.ProbeColor, image.GetPixel(Width - 1 - x, y)), "the box also shows mirrored left to right");
        Assert.False(IsNear(DemoScenes.ProbeColor, image.GetPixel(x, Height - 1 - y)), "the box also shows mirrored top to bottom");
    }

    private static Image ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Png.Decode(File.ReadAllBytes(path), out var failure);
        Assert.True(image != null, $"the screenshot is not a readable PNG: {failure}");
        return image!;
    }

    private static int CountColours(Image image)
    {
        var seen = new HashSet<int>();
        var p = image.Pixels;
        for (var i = 0; i < p.Length; i += 4) seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }

    private static bool IsNear(Color expected, Color actual) =>
        Math.Abs(expected.R - actual.R) <= 3 / 255f && Math.Abs(expected.G - actual.G) <= 3 / 255f && Math.Abs(expected.B - actual.B) <= 3 / 255f;

    private static void AssertColour(Color expected, Color actual, string where) =>
        Assert.True(IsNear(expected, actual), $"expected {expected} {where}, found {actual}");
}
