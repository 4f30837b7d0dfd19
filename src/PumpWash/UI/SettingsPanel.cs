using PumpWash.Audio;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Settings;

namespace PumpWash.UI;

/// <summary>
/// The settings control of the HUD: a gear that opens a small panel with the music and sound-effect switches,
/// the UI size (100 to 200 %) and the reduced-motion switch. Like the Esc menu, the open panel pauses the board.
/// A new player starts with all sound off, so a "sound off" badge sits on the gear until the panel has been
/// opened once (or sound is switched on another way).
/// </summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? panel;
    public SceneObject? soundOffBadge;
    public UIImage? musicSwitch;
    public TextLabel? musicSwitchText;
    public UIImage? soundSwitch;
    public TextLabel? soundSwitchText;
    public TextLabel? uiScaleText;
    public UIImage? reducedMotionSwitch;
    public TextLabel? reducedMotionSwitchText;
    public Color onColor = Color.FromHex("#4CD964");
    public Color offColor = Color.FromHex("#B0B7C3");
    public bool hasBeenOpened = false;

    private bool shown;
    private bool shownMusicOn;
    private bool shownSoundEffectsOn;
    private bool shownBadge;
    private float shownUiScale;
    private bool shownReducedMotion;
    private SettingsStore? settingsStore;
    private BoardPause pause;

    // The switches can change from elsewhere (a key), so the look follows the saved record.
    protected override void OnFrame() => Refresh(false);

    protected override void OnEnabled()
    {
        settingsStore = Scene.Services.Find<SettingsStore>();
        Refresh(true);
    }

    public bool IsOpen => panel is { ActiveSelf: true };

    public void Open()
    {
        hasBeenOpened = true;
        if (!IsOpen) pause.Hold(Scene);
        panel?.SetActive(true);
        Refresh(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        panel?.SetActive(false);
        pause.Release();
    }

    // A board torn down under the open panel (a restart) leaves no pause behind to release later.
    protected override void OnDisabled()
    {
        if (!IsOpen) return;
        panel?.SetActive(false);
        pause.Release();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void ToggleMusic() => SoundSettings.SetMusicOn(!SoundSettings.MusicOn);

    public void ToggleSoundEffects() => SoundSettings.SetSoundEffectsOn(!SoundSettings.SoundEffectsOn);

    /// <summary>One step up the UI sizes (held at 200 %).</summary>
    public void IncreaseUiScale() => StepUiScale(1);

    /// <summary>One step down the UI sizes (held at 100 %).</summary>
    public void DecreaseUiScale() => StepUiScale(-1);

    public void ToggleReducedMotion() => settingsStore?.Update(s => s with { reducedMotion = !s.reducedMotion });

    private void StepUiScale(int direction) =>
        settingsStore?.Update(s => s with { uiScale = GameSettings.StepUiScale(s.uiScale, direction) });

    private void Refresh(bool force)
    {
        var musicOn = SoundSettings.MusicOn;
        var effectsOn = SoundSettings.SoundEffectsOn;
        var badge = !hasBeenOpened && !musicOn && !effectsOn;
        var settings = settingsStore?.Current ?? GameSettings.Default;
        if (!force && shown && musicOn == shownMusicOn && effectsOn == shownSoundEffectsOn && badge == shownBadge &&
            settings.uiScale == shownUiScale && settings.reducedMotion == shownReducedMotion) return;
        shown = true;
        shownUiScale = settings.uiScale;
        shownReducedMotion = settings.reducedMotion;
        shownMusicOn = musicOn;
        shownSoundEffectsOn = effectsOn;
        shownBadge = badge;
        soundOffBadge?.SetActive(badge);
        ShowSwitch(musicSwitch, musicSwitchText, musicOn);
        ShowSwitch(soundSwitch, soundSwitchText, effectsOn);
        ShowSwitch(reducedMotionSwitch, reducedMotionSwitchText, settings.reducedMotion);
        if (uiScaleText != null) uiScaleText.Text = Percent(settings.uiScale);
    }

    private static string Percent(float scale) =>
        ((int)MathF.Round(scale * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private void ShowSwitch(UIImage? image, TextLabel? text, bool on)
    {
        if (image != null) image.Color = on ? onColor : offColor;
        if (text != null) text.Text = on ? "ON" : "OFF";
    }
}
