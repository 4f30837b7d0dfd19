using PumpWash.Platform.Audio;
using PumpWash.Platform.Services;

namespace PumpWash.Desktop;

/// <summary>What the window hands to the code that builds the game: the options and the desktop's services.</summary>
public sealed record DesktopContext(DesktopOptions Options, string DataDirectory, IAudioBackend Audio, IHaptics Haptics);
