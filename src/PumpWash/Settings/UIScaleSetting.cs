using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Settings;

/// <summary>Keeps a canvas at the player's UI size: set when the canvas comes on, and again at each change of the settings.</summary>
public sealed class UIScaleSetting : Component
{
    public Canvas? canvas;

    private SettingsStore? store;
    private Action<GameSettings>? apply;

    protected override void OnEnabled()
    {
        store = Scene.Services.Find<SettingsStore>();
        if (store == null) return;
        apply ??= Apply;
        store.Changed -= apply;
        store.Changed += apply;
        Apply(store.Current);
    }

    protected override void OnDisabled() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        if (store != null && apply != null) store.Changed -= apply;
    }

    private void Apply(GameSettings settings)
    {
        if (canvas != null) canvas.UserScale = settings.uiScale;
    }
}
