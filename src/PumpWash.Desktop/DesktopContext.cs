using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;
using PumpWash.Settings;

namespace PumpWash.Desktop;

/// <summary>What the window hands to the code that builds the game: the options, the desktop's services and the settings it placed the window from.</summary>
public sealed record DesktopContext(DesktopOptions Options, string DataDirectory, IAudioBackend Audio, IHaptics Haptics, SettingsStore Settings);
