namespace PumpWash.Platform.Services;

/// <summary>Haptics on a machine without a vibrating device.</summary>
public sealed class NullHaptics : IHaptics
{
    public void Play(HapticPreset preset) { }
}
