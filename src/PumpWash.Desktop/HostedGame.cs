using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop;

/// <summary>The game as the window runs it: the host's scene, and the window's own keys (the game's keys reach it as key events).</summary>
public sealed class HostedGame : IDesktopGame
{
    private bool quitRequested;

    public HostedGame(GameHost host, DesktopKeys keys)
    {
        Host = host;
        Keys = keys;
        ShutdownSignals.Listen();
    }

    public GameHost Host { get; }

    public DesktopKeys Keys { get; }

    /// <summary>The game asked to close (the menu's quit, or a signal): the window ends its loop as if closed.</summary>
    public bool QuitRequested
    {
        get => quitRequested || ShutdownSignals.Requested;
        set => quitRequested = value;
    }

    public Scene Scene => Host.Scene;

    /// <summary>Saves, and waits until the saved pictures are on the disk.</summary>
    public void Quit() => Host.Quit();
}
