namespace PumpWash.Platform.Tweens;

/// <summary>
/// A handle of a timeline of tweens, callbacks and intervals that plays as one. Calls on a killed or
/// default handle do nothing and return the handle. Tweens appended here stop playing by themselves;
/// the sequence reads their start values when it first reaches them.
/// </summary>
public readonly struct Sequence
{
    private readonly TweenManager? manager;
    private readonly int slot;
    private readonly int generation;

    internal Sequence(TweenManager manager, TweenNode node)
    {
        this.manager = manager;
        slot = node.Slot;
        generation = node.Generation;
    }

    public bool IsActive => Node != null;

    public bool IsPlaying => Node is { } node && !node.Paused && !node.Completed;

    /// <summary>Finished its last cycle and kept because auto-kill is off.</summary>
    public bool IsComplete => Node?.Completed ?? false;

    /// <summary>Length of one cycle in seconds (the start delay not included).</summary>
    public float Duration => Node?.Duration ?? 0f;

    internal TweenNode? Node => manager?.Resolve(slot, generation, sequence: true);

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        // A tween of another scene cannot join this scene's timeline.
        if (Node is { } node && tween.Manager == manager && tween.Node is { } child) SequenceTimeline.Append(node, child, join: false);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended tween, callback or interval.</summary>
    public Sequence Join(Tween tween)
    {
        // A tween of another scene cannot join this scene's timeline.
        if (Node is { } node && tween.Manager == manager && tween.Node is { } child) SequenceTimeline.Append(node, child, join: true);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Node is { } node && float.IsFinite(seconds)) SequenceTimeline.AppendInterval(node, seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline; it runs each time a cycle passes it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Node is { } node && callback != null) SequenceTimeline.AppendCallback(node, callback);
        return this;
    }

    /// <summary>Seconds to wait before the first cycle only.</summary>
    public Sequence SetDelay(float seconds)
    {
        if (Node is { } node) node.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Number of cycles (-1 plays for ever). A restart cycle puts the tweens back to their start values first.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Node is { } node)
        {
            node.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            node.LoopType = type;
        }
        return this;
    }

    public Sequence SetAutoKill(bool autoKill)
    {
        if (Node is { } node) node.AutoKill = autoKill;
        return this;
    }

    public Sequence OnComplete(Action action)
    {
        if (Node is { } node) node.OnComplete = action;
        return this;
    }

    /// <summary>Runs after every step of the sequence.</summary>
    public Sequence OnUpdate(Action action)
    {
        if (Node is { } node) node.OnUpdate = action;
        return this;
    }

    public Sequence Pause()
    {
        if (Node is { } node) manager!.Pause(node);
        return this;
    }

    public Sequence Play()
    {
        if (Node is { } node) manager!.Play(node);
        return this;
    }

    /// <summary>Plays again from the beginning (its delay included), the values put back as they were when it first played.</summary>
    public Sequence Restart()
    {
        if (Node is { } node) manager!.Restart(node);
        return this;
    }

    /// <summary>Ends the sequence; with <paramref name="complete"/> its tweens first jump to their end values
    /// (callbacks inside it are skipped) and its completion runs.</summary>
    public Sequence Kill(bool complete = false)
    {
        if (Node is { } node) manager!.Kill(node, complete);
        return this;
    }
}
