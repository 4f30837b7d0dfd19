namespace PumpWash.Platform.Tweens;

/// <summary>
/// A handle of one tween. Every call on a killed, finished-and-killed or default handle does nothing
/// and returns the handle, so code may keep handles around without checking them first. A tween that
/// has been appended to a sequence is driven by that sequence: its own pause, play, restart and kill
/// do nothing, and its settings should be made before it is appended.
/// </summary>
public readonly struct Tween
{
    private readonly TweenManager? manager;
    private readonly int slot;
    private readonly int generation;

    internal Tween(TweenManager manager, TweenNode node)
    {
        this.manager = manager;
        slot = node.Slot;
        generation = node.Generation;
    }

    /// <summary>The tween has not been killed (a finished tween with auto-kill off stays active).</summary>
    public bool IsActive => Node != null;

    /// <summary>Active, not paused and not finished; a tween inside a sequence plays when its sequence does.</summary>
    public bool IsPlaying
    {
        get
        {
            var node = Node;
            if (node == null) return false;
            if (node.Parent != null) node = node.Parent;
            return !node.Paused && !node.Completed;
        }
    }

    /// <summary>Finished its last cycle and kept because auto-kill is off.</summary>
    public bool IsComplete => Node?.Completed ?? false;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration => Node?.Duration ?? 0f;

    internal TweenNode? Node => manager?.Resolve(slot, generation, sequence: false);

    internal TweenManager? Manager => manager;

    public Tween SetEase(Ease ease)
    {
        if (Node is { } node) node.Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the first cycle; the start value is read when it ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Node is { } node) node.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>Number of cycles (-1 plays for ever): two yoyo loops go out and come back.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Node is { } node)
        {
            node.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            node.LoopType = type;
        }
        return this;
    }

    /// <summary>Runs once when the last cycle ends, or when the tween is killed with completion.</summary>
    public Tween OnComplete(Action action)
    {
        if (Node is { } node) node.OnComplete = action;
        return this;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        if (Node is { } node) node.OnUpdate = action;
        return this;
    }

    /// <summary>With auto-kill off a finished tween stays active, so it can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Node is { } node) node.AutoKill = autoKill;
        return this;
    }

    public Tween Pause()
    {
        if (Node is { } node) manager!.Pause(node);
        return this;
    }

    public Tween Play()
    {
        if (Node is { } node) manager!.Play(node);
        return this;
    }

    /// <summary>Plays again from the beginning (its delay included), from the start value it first read.</summary>
    public Tween Restart()
    {
        if (Node is { } node) manager!.Restart(node);
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end value and runs its completion.</summary>
    public Tween Kill(bool complete = false)
    {
        if (Node is { } node) manager!.Kill(node, complete);
        return this;
    }
}
