using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Tweens;

namespace PumpWash.Platform.UI;

/// <summary>
/// Plays short clips by state name. A state is a function that builds the clip from tweens and hands them
/// to <see cref="Track(Tween)"/> (or makes them through the shortcuts here); playing a state kills the
/// tweens of the one running, so <c>Play("Show")</c> twice restarts the clip. A clip sets its own start
/// values: a state that pops something in first sets it small, then tweens it up.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, Action<Animator>> states = new(StringComparer.Ordinal);
    private readonly List<Tween> tweens = new();
    private readonly List<Sequence> sequences = new();

    /// <summary>The state played last, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>A state played each time the animator becomes enabled.</summary>
    public string? DefaultState { get; set; }

    protected internal override void OnEnabled()
    {
        if (DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnDestroyed() => Stop();

    public void AddState(string name, Action<Animator> play)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(play);
        states[name] = play;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Kills the running state's tweens and plays <paramref name="state"/> from its start.</summary>
    public void Play(string state)
    {
        Stop();
        if (!states.TryGetValue(state, out var play))
        {
            Log.Info($"No animator state {state} on {Name}!");
            return;
        }
        CurrentState = state;
        play(this);
    }

    /// <summary>Kills the running state's tweens where they are.</summary>
    public void Stop()
    {
        for (var i = 0; i < tweens.Count; i++) tweens[i].Kill();
        for (var i = 0; i < sequences.Count; i++) sequences[i].Kill();
        tweens.Clear();
        sequences.Clear();
        CurrentState = null;
    }

    /// <summary>Makes a tween part of the running state.</summary>
    public Tween Track(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    public Sequence Track(Sequence sequence)
    {
        sequences.Add(sequence);
        return sequence;
    }

    // Shortcuts for clips; each tween they make belongs to the running state.

    public Tween Scale(Transform target, float to, float duration) => Track(Scene.Tweens.Scale(target, to, duration));

    public Tween LocalMove(Transform target, System.Numerics.Vector3 to, float duration) =>
        Track(Scene.Tweens.LocalMove(target, to, duration));

    public Tween Float(float from, float to, float duration, Action<float> onUpdate) =>
        Track(Scene.Tweens.Float(from, to, duration, onUpdate, this));

    public Sequence Sequence() => Track(Scene.Tweens.Sequence(this));
}
