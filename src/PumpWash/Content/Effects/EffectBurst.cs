using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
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
    private SettingsStore? settings;
    private float elapsed;
    private int every = 1;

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
        settings = Scene.Services.Find<SettingsStore>();
    }

    protected override void OnEnabled()
    {
        var shown = (settings?.Current ?? GameSettings.Default).ParticleCount(targets.Length);
        // Spread the shown ones over the burst (every other child), not the first half of it.
        every = shown > 0 && shown < targets.Length ? 2 : 1;
        elapsed = 0f;
        for (var i = 0; i < targets.Length && i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.SetActive(i % every == 0);
        Apply(0f);
    }

    // Animated here rather than with a tween per child: a board throws over a hundred splashes a
    // second, and one cheap step per burst keeps the frame within its budget.
    protected override void OnFrame()
    {
        if (elapsed >= duration) return;
        elapsed += Clock.DeltaTime;
        var t = duration > 0f ? MathF.Min(1f, elapsed / duration) : 1f;
        Apply(Easing.Evaluate(Easing.Default, t));
    }

    private void Apply(float e)
    {
        var count = Math.Min(targets.Length, Transform.ChildCount);
        var scale = startScale + (endScale - startScale) * e;
        var reach = 0.15f + 0.85f * e;
        for (var i = 0; i < count; i += every)
        {
            var child = Transform.GetChild(i);
            child.LocalPosition = targets[i] * reach;
            child.LocalScale = sizes[i] * scale;
        }
        for (var i = 0; i < fadeMaterials.Count && i < alphas.Length; i++)
            fadeMaterials[i].Color = fadeMaterials[i].Color.WithAlpha(alphas[i] * (1f - e));
    }
}
