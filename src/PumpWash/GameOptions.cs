using PumpWash.Content;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;

namespace PumpWash;

/// <summary>What a host chooses before the game starts: where files go, the backends, the content.</summary>
public sealed class GameOptions
{
    /// <summary>The data directory; empty means <see cref="PumpWash.DataDirectory.Resolve"/> without a command line.</summary>
    public string DataDirectory = "";

    public int Seed = 1;

    /// <summary>Start from a fresh record and no saved textures.</summary>
    public bool Reset;

    /// <summary>Null: no sound.</summary>
    public IAudioBackend? Audio;

    /// <summary>Null: no vibration.</summary>
    public IHaptics? Haptics;

    /// <summary>Null: the local publisher SDK, writing its events into the data directory.</summary>
    public IPublisherSdk? Publisher;

    /// <summary>Null: <see cref="GameContent.CreateDefault"/>.</summary>
    public GameContent? Content;

    /// <summary>Null: the settings file of the data directory, read at the start. The desktop passes the store it placed the window from.</summary>
    public Settings.SettingsStore? Settings;

    /// <summary>A bot plays the game through the same finger input a player uses.</summary>
    public bool Autoplay;
}
