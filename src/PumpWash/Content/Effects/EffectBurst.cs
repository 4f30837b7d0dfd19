using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scene;
using PumpWash.Settings;

namespace PumpWash.Content.Effects;

/// <summary>
/// A short burst that replays each time its object is switched on (pooled splashes, tap rings, the
/// finish sparkles): every child flies from the centre out to where the template put it, growing from
/// <see cref="startScale"/> to <see cref="endScale"/> of its own size, while the listed materials fade out.
/// With reduced motion only every other child shows.
/// </summary>
public sealed class EffectBurst : Component
{
    public float duration = 0.5f;
    public float startScale = 0.2f;
    public float endScale = 1f;
    /// <summary>Materials of this copy alone that fade from their colour to transparent.</summary>
    public List<Material> fadeMaterials = new();

    private Vector3[] targets = Array.Empty<Vector3>();
    private Vector3[] sizes = Array.Empty<Vector3>();
    private float[] alphas = Array.Empty<float>();
    private Action<float>? fade;
    private SettingsStore? settings;

    protected override void OnCreated()
    {
        var count = Transform.ChildCount;
        targets = new Vector3[count];
        sizes = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            targets[i] = Transform.GetChild(i).LocalPosition;
            sizes[i] = Transform.GetChild(i).LocalScale;
        }
        alphas = new float[fadeMaterials.Count];
        for (var i = 0; i < alphas.Length; i++) alphas[i] = fadeMaterials[i].Color.A;
        fade = SetFade;
        settings = Scene.Services.Find<SettingsStore>();
    }

    protected override void OnEnabled()
    {
        Scene.Tweens.KillTarget(this);
        var shown = (settings?.Current ?? GameSettings.Default).ParticleCount(targets.Length);
        // Spread the shown ones over the burst (every other child), not the first half of it.
        var every = shown > 0 && shown < targets.Length ? 2 : 1;
        for (var i = 0; i < targets.Length && i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.SceneObject.SetActive(i % every == 0);
            Scene.Tweens.KillTarget(child);
            child.LocalPosition = targets[i] * 0.15f;
            child.LocalScale = sizes[i] * startScale;
            Scene.Tweens.LocalMove(child, targets[i], duration);
            Scene.Tweens.Scale(child, sizes[i] * endScale, duration);
        }
        if (fade != null && alphas.Length > 0) Scene.Tweens.Float(1f, 0f, duration, fade, this);
    }

    private void SetFade(float t)
    {
        for (var i = 0; i < fadeMaterials.Count && i < alphas.Length; i++)
            fadeMaterials[i].Color = fadeMaterials[i].Color.WithAlpha(alphas[i] * t);
    }
}
