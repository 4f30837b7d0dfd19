namespace PumpWash.Platform.Services;

/// <summary>Haptics for tests: remembers every preset played, in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public List<HapticPreset> Played { get; } = new();

    public void Play(HapticPreset preset) => Played.Add(preset);
}
