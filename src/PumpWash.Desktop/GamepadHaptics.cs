/*
 * Maps a preset to left and right motor strengths and a duration, then walks the gamepad slots
 * from 0 and vibrates the first one available, so a second pad stays still.
 */
using PumpWash.Platform.Services;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>Plays the haptic presets on the first connected gamepad's motors; without one, nothing happens.</summary>
public sealed class GamepadHaptics : IHaptics
{
    private const int GamepadSlots = 4;

    public void Play(HapticPreset preset)
    {
        var (left, right, seconds) = preset switch
        {
            HapticPreset.Selection => (0.15f, 0.10f, 0.03f),
            HapticPreset.LightImpact => (0.30f, 0.20f, 0.05f),
            HapticPreset.MediumImpact => (0.50f, 0.40f, 0.08f),
            HapticPreset.Success => (0.60f, 0.60f, 0.18f),
            _ => (0f, 0f, 0f),
        };
        // A preset not listed above gets zero seconds and ends here, before a gamepad is looked
        // for.
        if (seconds <= 0f) return;
        for (var pad = 0; pad < GamepadSlots; pad++)
        {
            if (!IsGamepadAvailable(pad)) continue;
            SetGamepadVibration(pad, left, right, seconds);
            return;
        }
    }
}
