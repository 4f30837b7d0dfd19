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
        return DesktopApp.Run(options, CreateGame);
    }

    private static IDesktopGame CreateGame(DesktopContext context)
    {
        var options = context.Options;
        if (options.Demo && options.DemoName == "box") return new SceneGame(DemoScenes.Probe());
        if (options.UiDemo) return new SceneGame(UiDemo.Create());
        // The game plugs in here once GameHost builds it (unless options.Demo is set), e.g.
        // return GameHost.Start(context.DataDirectory, context.Audio, context.Haptics, options.Seed, options.Reset, options.Autoplay);
        return new SceneGame(DemoScenes.Shapes(options.Seed ?? 1));
    }
}
