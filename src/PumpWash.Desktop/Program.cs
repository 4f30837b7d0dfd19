namespace PumpWash.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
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
        if (options.Headless)
        {
            return Autoplay.HeadlessRun.RunAndReport(
                new GameOptions { DataDirectory = options.DataDir ?? "", Seed = options.Seed ?? 1, Reset = options.Reset },
                options.Frames > 0 ? options.Frames : 60 * 60 * 10, Console.Out);
        }
        return DesktopApp.Run(options, CreateGame);
    }

    private static IDesktopGame CreateGame(DesktopContext context)
    {
        var options = context.Options;
        if (options.Demo && options.DemoName == "box") return new SceneGame(DemoScenes.Probe());
        if (options.Demo && options.DemoName == "layers") return new SceneGame(DemoScenes.Layers());
        if (options.UiDemo) return new SceneGame(UiDemo.Create());
        if (options.Demo) return new SceneGame(DemoScenes.Shapes(options.Seed ?? 1));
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
        var game = new HostedGame(host, new DesktopKeys(host.Scene, context.DataDirectory));
        var menu = host.Scene.FindObjectOfType<UI.PauseMenu>(includeInactive: true);
        if (menu != null) menu.onQuit = () => game.QuitRequested = true;
        return game;
    }
}
