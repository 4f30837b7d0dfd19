/*
 * Starts the real executable in a window and judges it by what it leaves behind: its exit code, a
 * screenshot and the log. The picture tests work out the expected position and colour in the test
 * process, from a second copy of the game or of the probe scene set to the same Width and Height,
 * and compare them with pixels of the PNG. The frame cap test takes its times from the log
 * instead. Each test works in its own temporary directory, and a failed run reports the process's
 * output along with the exit code.
 */
using PumpWash;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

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
        Assert.True(File.Exists(Path.Combine(data, GameHost.LogFileName)), "no log was written in the data directory");

        // The same game stepped the same 30 frames without a window says where the HUD's coin is: its
        // centre must show there, in the sprite's own colour.
        var (centre, expected) = HudCoin(Path.Combine(dir.Path, "replica"));
        // A tolerance of 0.1 is about 25 of 255 levels, against 3 by default: the expected colour
        // is a single texel times the tint, while the window shows the sprite at the size of its
        // rectangle.
        AssertColour(expected, image.GetPixel((int)centre.X, (int)centre.Y), $"at the HUD coin's centre {centre}", 0.1f);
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
        // With x held between 20 and 250, its mirror 539 - x is at least 289, so the mirrored
        // pixel checked below lies at least 39 columns from the projected origin.
        Assert.InRange(y, 20, Height - 20);

        AssertColour(DemoScenes.ProbeColor, image.GetPixel(x, y), $"at the projected origin ({x}, {y})");
        Assert.False(IsNear(DemoScenes.ProbeColor, image.GetPixel(Width - 1 - x, y)), "the box also shows mirrored left to right");
        Assert.False(IsNear(DemoScenes.ProbeColor, image.GetPixel(x, Height - 1 - y)), "the box also shows mirrored top to bottom");
    }

    [Fact]
    public void Executable_OutsideABench_HoldsItsFramesToSixtyASecond()
    {
        // The window ends its frames itself, the cap included: without it a counted run goes as fast
        // as the driver draws, over 100 frames a second here.
        using var dir = new TempDirectory();
        const int frames = 180;

        var result = DesktopProcess.RunInWindow(dir.Path, "--frames", frames.ToString(), "--fixed-step",
            "--screenshot", Path.Combine(dir.Path, "last.png"), "--window", $"{Width}x{Height}", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Output}\n{result.Errors}");
        var log = File.ReadAllLines(Path.Combine(dir.Path, GameHost.LogFileName));
        var first = LoggedAt(log, "First frame drawn");
        var last = LoggedAt(log, "Screenshot written");
        // The cap can only make the frames slower; a slow machine cannot make this fail.
        var least = TimeSpan.FromSeconds((frames - 1) / (double)DesktopApp.FocusedFps * 0.95);
        // Between 180 frames lie 179 intervals, so at 60 a second, with 5% allowed, the least time
        // is 179 / 60 * 0.95, about 2.83 s.
        Assert.True(last - first >= least, $"{frames} frames took {(last - first).TotalSeconds:F2} s, under {least.TotalSeconds:F2} s");
    }

    private static DateTime LoggedAt(string[] log, string text)
    {
        var line = log.LastOrDefault(l => l.Contains(text, StringComparison.Ordinal));
        Assert.True(line != null, $"no \"{text}\" in the log");
        // The time is the text before the line's first space. Both texts searched for contain a
        // space themselves, so a matching line has one and the slice has a valid end.
        return DateTime.Parse(line![..line.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind);
    }

    private static Image ReadPng(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Png.Decode(File.ReadAllBytes(path), out var failure);
        Assert.True(image != null, $"the screenshot is not a readable PNG: {failure}");
        return image!;
    }

    /// <summary>Screen centre and colour there of the largest coin image the game shows after 30 fixed frames at the test's window size.</summary>
    private static (Vector2 Centre, Color Colour) HudCoin(string dataDirectory)
    {
        var host = GameHost.Start(new GameOptions { DataDirectory = dataDirectory });
        try
        {
            // The size is set before the steps, so these frames run at the executable's window
            // size; the 30 steps match its --frames 30.
            host.Scene.ScreenSize = new Vector2(Width, Height);
            for (var i = 0; i < 30; i++) host.Step(1f / 60f);
            var images = new List<UIImage>();
            host.Scene.FindObjectsOfType(images);
            UIImage? coin = null;
            // The widest coin wins, and of two equally wide the one found first stays.
            foreach (var candidate in images)
                if (candidate.SpriteName == "coin" && (coin == null || candidate.RectTransform.GetScreenRect().Width > coin.RectTransform.GetScreenRect().Width))
                    coin = candidate;
            Assert.True(coin != null, "the game shows no coin");
            var sprite = coin!.Sprite!;
            var inSprite = sprite.Image.GetPixel(sprite.Width / 2, sprite.Height / 2);
            var tint = coin.Color;
            var rect = coin.RectTransform.GetScreenRect();
            // The tint multiplies each channel: a texel of 0.8 under a tint of 0.5 is expected as
            // 0.4. Alpha takes no part, here or in IsNear.
            return (rect.Center, new Color(inSprite.R * tint.R, inSprite.G * tint.G, inSprite.B * tint.B));
        }
        finally
        {
            // This runs after a failed assertion too, so the scene and the open log do not outlive
            // the call; the log's directory is deleted when the test ends.
            host.Scene.DestroyAll();
            PumpWash.Platform.Services.Log.CloseFile();
        }
    }

    private static bool IsNear(Color expected, Color actual, float tolerance = 3 / 255f) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    private static void AssertColour(Color expected, Color actual, string where, float tolerance = 3 / 255f) =>
        Assert.True(IsNear(expected, actual, tolerance), $"expected {expected} {where}, found {actual}");
}
