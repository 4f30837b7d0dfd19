using System.Numerics;
using PumpWash.Platform.Audio;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Tweens;

namespace PumpWash.Water;

using PumpWash.Audio;
using PumpWash.Levels;
using PumpWash.Settings;
using PumpWash.State;

/// <summary>
/// The dirty object the sprayers wash. It turns slowly, restores its partly cleaned parts when it
/// appears, tells the board how its sprayers should sweep, and once clean enough shows itself clean,
/// pulses and tells the board. It flies in and out when the board exchanges objects.
/// </summary>
public sealed class Cleanable : Component
{
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);
    private static readonly Color Erased = new(1f, 1f, 1f, 0f);

    public List<ChangeCounter> changeCounters = new();
    public float finishRatio = 0.66f;
    public Transform? model;
    public SceneObject? finishParticleFX;
    public float flyInOutOffsetX = 20f;
    public float flyInOutDuration = 2f;
    public float cleaner1MinAngle = 30f;
    public float cleaner1MaxAngle = 80f;
    public float cleaner2MinAngle = 30f;
    public float cleaner2MaxAngle = 70f;
    public float cleanerRotationAngle = 30f;
    public float rotationSpeed = 90f;
    public PaintableTexture[] paintableTextures = Array.Empty<PaintableTexture>();
    public bool hasFinished = false;
    public bool isPaused = false;
    public bool hasLoaded = false;
    /// <summary>The name the player knows the object by, shown on its card when it is washed.</summary>
    public string displayName = "";
    /// <summary>Played when the object is finished; none plays nothing.</summary>
    public AudioClip? finishAudioClip;
    /// <summary>
    /// How tough the dirt is, level by level: entry n is the flow per open sprayer at which the fans open fully
    /// on the object of level n, so later objects take more water. Past the end the last entry grows by
    /// <see cref="fullFlowGrowth"/> per level. Empty leaves the board's own scale.
    /// </summary>
    public float[] fullFlowByLevel = Array.Empty<float>();
    public float fullFlowGrowth = 1f;

    protected override void OnFirstFrame()
    {
        finishParticleFX?.SetActive(false);
        Load();
    }

    protected override void OnFrame()
    {
        if (!isPaused) Transform.RotateAround(Transform.Position, Vector3.UnitY, rotationSpeed * Clock.DeltaTime);
        if (hasFinished) return;
        // Read while paused too: a ratio that is already there still finishes the object.
        var ratio = ChangeCounter.GetRatio(Scene, changeCounters);
        if (ratio >= finishRatio) Finish();
    }

    protected override void OnDestroyed()
    {
        if (model != null) Scene.Tweens.KillTarget(model);
        Scene.Tweens.KillTarget(Transform);
    }

    /// <summary>Collects the parts, restores their saved images and sets the board's sprayer angles.</summary>
    public void Load()
    {
        var found = new List<PaintableTexture>();
        SceneObject.GetComponentsInChildren(found);
        paintableTextures = found.ToArray();
        LogDuplicateNames();

        var state = StateManager.Instance;
        var saved = state?.GetCleanableTextures(state.GetLevel()) ?? new Dictionary<string, Image>();
        var missing = false;
        foreach (var part in paintableTextures)
        {
            if (saved.TryGetValue(part.Name, out var image)) SetTexture(part, image);
            else missing = true;
        }

        var board = Scene.FindObjectOfType<Level>();
        board?.SetCleanerAngles(cleaner1MinAngle, cleaner1MaxAngle, cleaner2MinAngle, cleaner2MaxAngle, cleanerRotationAngle);
        if (board != null && state != null) ApplyToughness(board, state.GetLevel());
        hasLoaded = true;
        if (missing) Save();
    }

    /// <summary>Saves an image of every part under the current level; nothing before the saved images were applied.</summary>
    public void Save()
    {
        if (!hasLoaded) return;
        var state = StateManager.Instance;
        if (state == null) return;
        var images = new Dictionary<string, Image>();
        foreach (var part in paintableTextures)
            if (part != null && part.IsAlive) images[part.Name] = part.GetReadableCopy();
        state.SetCleanableTextures(state.GetLevel(), images);
    }

    /// <summary>Shows the object clean at once, pulses it and tells the board the object is done.</summary>
    public void Finish()
    {
        foreach (var part in paintableTextures)
            if (part != null && part.IsAlive) part.Clear(part.BaseTexture, Erased);
        if (model != null)
        {
            var target = model;
            Scene.Tweens.Scale(target, 1.2f, 0.2f).OnComplete(() =>
            {
                finishParticleFX?.SetActive(true);
                Scene.Tweens.Scale(target, 1f, 0.2f);
            });
        }
        hasFinished = true;
        if (finishAudioClip != null) AudioManager.Instance?.PlaySoundEffectClip(finishAudioClip, 1f, false, false);
        Scene.FindObjectOfType<Level>()?.FinishedCleanable();
    }

    /// <summary>Flies to world x = <see cref="flyInOutOffsetX"/> (in half the time with reduced motion), then runs <paramref name="callback"/>.</summary>
    public void FlyOut(Action? callback)
    {
        Scene.Tweens.MoveX(Transform, flyInOutOffsetX, SettingsStore.Of(Scene).FlightDuration(flyInOutDuration)).SetEase(Ease.InOutSine)
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Jumps to world x = -<see cref="flyInOutOffsetX"/> and flies to x = 0 (in half the time with reduced motion), then runs <paramref name="callback"/>.</summary>
    public void FlyIn(Action? callback)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(-flyInOutOffsetX, p.Y, p.Z);
        Scene.Tweens.MoveX(Transform, 0f, SettingsStore.Of(Scene).FlightDuration(flyInOutDuration)).SetEase(Ease.InOutSine)
            .OnComplete(() => callback?.Invoke());
    }

    /// <summary>Sets the board's flow scale for the object of level <paramref name="levelIndex"/>: the fans open fully at its dirt's flow.</summary>
    public void ApplyToughness(Level board, int levelIndex)
    {
        if (fullFlowByLevel.Length == 0) return;
        var last = fullFlowByLevel.Length - 1;
        var index = Math.Max(0, levelIndex);
        var flow = index <= last
            ? fullFlowByLevel[index]
            : fullFlowByLevel[last] * MathF.Pow(MathF.Max(1f, fullFlowGrowth), MathF.Min(index - last, 1000));
        // Never at or below the bottom of the scale, where the fans could not open at all.
        board.maxButtonValue = MathF.Max(board.minButtonValue + 1f, MathF.Min(flow, 1e9f));
    }

    public void Pause() => isPaused = true;

    public void Resume() => isPaused = false;

    /// <summary>Every part back to its starting dirt.</summary>
    public void Reset()
    {
        foreach (var part in paintableTextures)
            if (part != null && part.IsAlive) part.ClearToDefaults();
    }

    public void UpdateRotationSpeed(float rotationSpeed) => this.rotationSpeed = rotationSpeed;

    private static void SetTexture(PaintableTexture? texture, Image? texture2d)
    {
        if (texture == null || texture2d == null) return;
        texture.Replace(texture2d, Opaque);
    }

    private void LogDuplicateNames()
    {
        List<string>? repeated = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in paintableTextures)
        {
            if (seen.Add(part.Name)) continue;
            repeated ??= new List<string>();
            if (!repeated.Contains(part.Name)) repeated.Add(part.Name);
        }
        if (repeated != null)
            Log.Error("The cleanable " + Name + " has several parts with the same name: " + string.Join(", ", repeated));
    }
}
