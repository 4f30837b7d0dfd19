using PumpWash.Platform.Scenes;
using System.Diagnostics;
using System.Numerics;
using PumpWash.Platform.Services;
using PumpWash.Platform.UI;
using PumpWash.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// The window and its frame loop. The game simulates 60 steps of 1/60 s a second whatever the drawing
/// rate. Each drawn frame: the window's input is collected, the scene learns the render size, then the
/// steps the real time since the last frame holds (none, one or a few) run, each handed the input of
/// its slice of time; the audio backend updates, then the 3D pass is queued, the frame before is shown
/// where the driver draws on the processor (<see cref="FramePresenter"/>), and the copy of the pass, the UI
/// and the F3 overlay are drawn.
/// </summary>
public static class DesktopApp
{
    public const int FocusedFps = 60;

    // Away from the window the game draws slowly and goes on stepping, so music fades and timers go on at little cost.
    public const int UnfocusedFps = 10;

    /// <summary>Opens the window, builds the game with <paramref name="createGame"/> and runs it until closed. Returns the exit code.</summary>
    public static int Run(DesktopOptions options, Func<DesktopContext, IDesktopGame> createGame)
    {
        // The game opens its own log file in this directory when it starts.
        var dataDirectory = PumpWash.DataDirectory.Resolve(options.DataDir);
        Directory.CreateDirectory(dataDirectory);
        // Opened now so a damaged settings file is reported in it; the game reopens it when it starts.
        Log.OpenFile(Path.Combine(dataDirectory, GameHost.LogFileName));
        Log.Info(BuildInfo.Describe());
        var settings = new SettingsStore(dataDirectory);

        // The icon and the UI's sprites are painted on workers while the window and its GL context
        // open; the first frame would otherwise wait for them.
        var icon = Task.Run(WindowIcon.Paint);
        _ = Task.Run(() => Sprites.Builtin);

        SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampled window: the 3D pass smooths its own edges, and the UI's are smooth already.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        // Deterministic and counted runs go as fast as the frame cap allows, not the monitor.
        if (!options.FixedStep && options.Frames <= 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.WindowWidth, options.WindowHeight, "PumpWash");
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            Log.CloseFile();
            return 1;
        }
        WindowIcon.Set(icon.Result);
        var memory = new WindowMemory(settings);
        memory.Restore(options);
        if (options.Fullscreen) ToggleBorderlessWindowed();

        var audio = new RaylibAudioBackend();
        SceneRenderer? renderer = null;
        UiRenderer? ui = null;
        IDesktopGame? game = null;
        try
        {
            game = createGame(new DesktopContext(options, dataDirectory, audio, new GamepadHaptics(), settings));
            // In the game Esc opens the menu instead of closing the window.
            if (game is HostedGame) SetExitKey(KeyboardKey.Null);
            renderer = new SceneRenderer();
            ui = new UiRenderer();
            // A bench run measures what a frame costs, not the cap.
            var presenter = new FramePresenter(GlInfo.IsSoftwareRenderer(), options.Bench ? 0 : FocusedFps);
            return Loop(options, game, renderer, ui, audio, memory, presenter, dataDirectory);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an error: {e}");
            return 1;
        }
        finally
        {
            ui?.Unload();
            renderer?.Unload();
            audio.Dispose();
            CloseWindow();
            Log.CloseFile();
        }
    }

    private static int Loop(DesktopOptions options, IDesktopGame game, SceneRenderer renderer, UiRenderer ui, RaylibAudioBackend audio,
        WindowMemory memory, FramePresenter presenter, string dataDirectory)
    {
        var scene = game.Scene;
        var keys = game is HostedGame hostedKeys ? hostedKeys.Keys : new DesktopKeys(dataDirectory);
        var input = new DesktopInput(keys, new RaylibGamepad());
        var clock = GameHost.CreateClock(Stopwatch.Frequency, options.FixedStep);
        var timings = new FrameTimings();
        var overlay = new FrameOverlay();
        var paused = false;
        var hadFocus = false;
        var exitCode = 0;
        var screenshotDone = options.Screenshot == null;

        // The game's update for a frame: this frame's input, the window's state, the fixed steps. In ms.
        double Update()
        {
            var began = Stopwatch.GetTimestamp();
            input.Collect();
            scene.ScreenSize = new Vector2(GetRenderWidth(), GetRenderHeight());
            scene.ScreenScale = GetWindowScaleDPI().X;
            if (IsWindowFocused()) hadFocus = true;
            // Under a bare X server the window may never get focus; only losing focus pauses.
            var pauseNow = IsWindowMinimized() || (hadFocus && !IsWindowFocused());
            if (pauseNow != paused)
            {
                paused = pauseNow;
                // The game saves and fades its music; the window slows down until it is back.
                if (game is HostedGame hostedGame) hostedGame.Host.Pause(paused);
                else scene.ApplicationPause(paused);
                if (!options.Bench) presenter.TargetFps = paused ? UnfocusedFps : FocusedFps;
                if (paused) memory.Remember();
            }
            overlay.Visible = keys.OverlayVisible;

            var steps = clock.BeginFrame(Stopwatch.GetTimestamp());
            for (var i = 0; i < steps; i++)
            {
                input.Deliver(scene, clock.StepEnd(i));
                scene.Step(clock.StepSeconds);
            }
            audio.Update();
            return Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        }

        // The update of the frame to come when it was already run during this one.
        double? updatedAhead = null;
        for (var frame = 1; ; frame++)
        {
            if (WindowShouldClose() || game is HostedGame { QuitRequested: true })
            {
                // Closed by the player before a counted run ended: the picture is of this moment.
                if (!screenshotDone)
                {
                    BeginDrawing();
                    DrawScene(scene, renderer, ui, presenter);
                    Compose(renderer, ui, overlay, timings, presenter);
                    if (!WriteScreenshot(options.Screenshot!)) exitCode = 1;
                }
                break;
            }
            var last = options.Frames > 0 && frame >= options.Frames;
            var updateMs = updatedAhead ?? Update();
            updatedAhead = null;

            var drawStart = Stopwatch.GetTimestamp();
            BeginDrawing();
            DrawScene(scene, renderer, ui, presenter);
            var aheadMs = 0.0;
            if (presenter.UpdatesAhead && !last)
            {
                // The next frame's input, update, gathering of meshes and UI layout run while the driver's
                // threads finish this frame's 3D pass, which the swap below waits for; nothing after this
                // point reads the scene.
                presenter.WaitAndPoll();
                var ahead = Stopwatch.GetTimestamp();
                updatedAhead = Update();
                renderer.Prepare(scene);
                ui.Prepare(scene);
                aheadMs = Stopwatch.GetElapsedTime(ahead).TotalMilliseconds;
            }
            Compose(renderer, ui, overlay, timings, presenter);
            if (keys.PendingScreenshot is { } requested)
            {
                keys.PendingScreenshot = null;
                WriteScreenshot(requested);
            }
            if (last && !screenshotDone)
            {
                screenshotDone = true;
                if (!WriteScreenshot(options.Screenshot!)) exitCode = 1;
            }
            var drawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds - aheadMs;
            presenter.EndFrame();
            if (updatedAhead == null) presenter.WaitAndPoll();
            if (frame == 1) LogFirstFrame();
            timings.Add(updateMs, drawMs);
            if (last) break;
        }

        memory.Remember();
        game.Quit();
        if (options.Bench)
        {
            Console.WriteLine(timings.Summary());
            Console.WriteLine(timings.SlowestFrames(5));
            Console.WriteLine(FormattableString.Invariant(
                $"bench: collections gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all"));
        }
        return exitCode;
    }

    // From the start of the process, so the runtime's own start-up counts too.
    private static void LogFirstFrame()
    {
        using var process = Process.GetCurrentProcess();
        var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"First frame drawn after {ms:F0} ms"));
    }

    // Everything of a frame that reads the scene.
    private static void DrawScene(Scene scene, SceneRenderer renderer, UiRenderer ui, FramePresenter presenter)
    {
        renderer.Draw(scene, presenter.TakeWaitedMs());
        // Laid out while the driver draws the 3D pass, which the swap or the copy then waits for.
        ui.Layout(scene);
    }

    // The rest of a drawn frame, from what DrawScene queued and laid out.
    private static void Compose(SceneRenderer renderer, UiRenderer ui, FrameOverlay overlay, FrameTimings timings, FramePresenter presenter)
    {
        // Where the driver draws on the processor, the frame before reaches the screen only now.
        presenter.ShowPrevious();
        renderer.Present(ui.DepthAreas);
        ui.Submit();
        timings.Load = (renderer.DrawCalls, renderer.Triangles, ui.LabelsDrawn);
        overlay.Draw(timings, Math.Max(1f, GetWindowScaleDPI().X));
    }

    private static bool WriteScreenshot(string file)
    {
        var path = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Everything queued must reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) Log.Info($"Screenshot written to {path}");
        else Log.Error($"The screenshot could not be written to {path}");
        return ok;
    }
}
