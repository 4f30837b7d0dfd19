/*
 * Starts the game from the command line and turns each refusal into an exit code: 2 for bad
 * options or a bad directory named there, 1 for a machine that cannot run it. Main settles the
 * options, then resolves, prepares and locks the data directory, and only after that branches into
 * a headless autoplay run or the window. The window path passes CreateGame to DesktopApp.Run as a
 * callback, which turns a context into a demo or the hosted game. The lock is a using variable of
 * Main, so it outlasts either run.
 */
using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches only when it is the sole argument; with anything beside it, the option parser
        // decides.
        if (args is ["--version"])
        {
            Console.WriteLine(BuildInfo.Describe());
            return 0;
        }
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"PumpWash: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // A directory named on the command line is a bad option; one from the environment is a machine that cannot run the game.
        var badDirectoryCode = options.DataDir != null ? 2 : 1;
        if (!DataDirectory.TryResolve(options.DataDir, out var dataDirectory, out var problem) ||
            !DataDirectory.TryPrepare(dataDirectory, out problem))
            return Refuse(problem!, badDirectoryCode);
        // A failed lock gives 1 even for a directory named on the command line, unlike the two
        // steps before it.
        using var held = DataDirectoryLock.TryAcquire(dataDirectory, out problem);
        if (held == null) return Refuse(problem!, 1);
        ShutdownSignals.Register();
        if (options.Headless) return RunHeadless(options, dataDirectory);
        // Comes after the headless branch, so a headless run needs no display.
        if (!HasDisplay(out problem)) return Refuse(problem!, 1);
        JitWarmUp.Start();
        return DesktopApp.Run(options with { DataDir = dataDirectory }, CreateGame);
    }

    private static int Refuse(string problem, int exitCode)
    {
        Console.Error.WriteLine($"PumpWash: {problem}");
        return exitCode;
    }

    // Without a display the window library only prints warnings and then crashes.
    private static bool HasDisplay(out string? problem)
    {
        problem = null;
        // The two variables belong to X11 and Wayland, so other systems pass unchecked; an empty
        // value counts as unset.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        problem = "no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set); the game needs one";
        return false;
    }

    private static int RunHeadless(DesktopOptions options, string dataDirectory)
    {
        // Without a seed the run uses 1. A frame count of zero or less becomes 60 * 60 * 10 =
        // 36,000 frames, ten minutes at 60 a second.
        var gameOptions = new GameOptions { DataDirectory = dataDirectory, Seed = options.Seed ?? 1, Reset = options.Reset };
        ShutdownSignals.Listen();
        // A signal ends the run as its last frame would: the report, the save and the pictures all happen.
        var result = Autoplay.HeadlessRun.Run(gameOptions, options.Frames > 0 ? options.Frames : 60 * 60 * 10,
            stopWhen: _ => ShutdownSignals.Requested);
        result.WriteReport(Console.Out);
        result.Host.Quit();
        result.Host.Scene.DestroyAll();
        return 0;
    }

    // A demo is drawn with the data directory's settings (its render scale) as the game is.
    private static SceneGame Demo(Scene scene, DesktopContext context)
    {
        scene.Services.Set(context.Settings);
        return new SceneGame(scene);
    }

    private static IDesktopGame CreateGame(DesktopContext context)
    {
        var options = context.Options;
        // Order matters: a named demo wins over UiDemo, which wins over the shapes, and an unknown
        // demo name ends up at the shapes.
        if (options.Demo && options.DemoName == "box") return Demo(DemoScenes.Probe(), context);
        if (options.Demo && options.DemoName == "layers") return Demo(DemoScenes.Layers(), context);
        if (options.UiDemo) return Demo(UiDemo.Create(), context);
        if (options.Demo) return Demo(DemoScenes.Shapes(options.Seed ?? 1), context);
        var host = GameHost.Start(new GameOptions
        {
            DataDirectory = context.DataDirectory,
            Seed = options.Seed ?? 1,
            Reset = options.Reset,
            Audio = context.Audio,
            Haptics = context.Haptics,
            Autoplay = options.Autoplay,
            Settings = context.Settings,
        });
        var game = new HostedGame(host, new DesktopKeys(context.DataDirectory));
        // Inactive objects are searched too, so a menu that starts hidden is still found; its quit
        // only sets a flag on the game.
        var menu = host.Scene.FindObjectOfType<UI.PauseMenu>(includeInactive: true);
        if (menu != null) menu.onQuit = () => game.QuitRequested = true;
        return game;
    }
}
