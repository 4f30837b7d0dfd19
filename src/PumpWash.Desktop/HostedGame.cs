using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>The game as the window runs it: the host's scene, and the window's own keys (the game's keys reach it as key events).</summary>
public sealed class HostedGame : IDesktopGame
{
    public HostedGame(GameHost host, DesktopKeys keys)
    {
        Host = host;
        Keys = keys;
    }

    public GameHost Host { get; }

    public DesktopKeys Keys { get; }

    /// <summary>The game asked to close (the menu's quit): the window ends its loop as if closed.</summary>
    public bool QuitRequested { get; set; }

    public Scene Scene => Host.Scene;

    public void OnFrame() { }

    /// <summary>Saves, and waits until the saved pictures are on the disk.</summary>
    public void Quit() => Host.Quit();
}
