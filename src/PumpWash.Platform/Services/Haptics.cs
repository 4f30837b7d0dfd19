namespace PumpWash.Platform.Services;

/// <summary>The short vibration presets the game plays.</summary>
public enum HapticPreset { Selection, LightImpact, MediumImpact, Success }

/// <summary>Plays haptic presets on whatever the platform has (a gamepad's motors, a phone's vibrator, nothing).</summary>
public interface IHaptics
{
    void Play(HapticPreset preset);
}
