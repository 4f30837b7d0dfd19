using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tweens;

/// <summary>
/// Runs the scene's tweens and sequences (frame step 7). A tween plays by itself from the frame it is
/// made in; its start value is read when it first runs, after its delay. Tweens appended to a sequence
/// are driven by that sequence only. A tween or sequence whose target (a transform's object, or a
/// target component or scene object) has been destroyed is dropped without touching it.
///
/// Nodes are pooled and reached through generation handles: a killed tween's handle goes stale at
/// once, and its node is reused only after it has left the run list at the end of an advance, so
/// callbacks may create and kill tweens freely while the manager walks its list.
/// </summary>
public sealed class TweenManager
{
    private readonly FrameClock clock;
    private readonly FaultPolicy faults;
    private readonly SequenceTimeline sequences;
    private readonly List<TweenNode> slots = new();
    private readonly Stack<int> freeSlots = new();
    private readonly List<TweenNode> run = new();
    // Live tweens by the scene object they belong to (the object of their transform or target), so a
    // kill or a destruction that concerns none of them answers at once instead of walking every slot:
    // pooled effects kill their targets' tweens each time they are reused.
    private readonly Dictionary<SceneObject, int> liveByOwner = new();
    // Live tweens whose target is a component not yet on an object: its owner is unknown until it is added.
    private int liveUnowned;
    private long serial;
    private long lastAdvanceFrame;
    private bool advancing;

    internal TweenManager(FrameClock clock, FaultPolicy faults)
    {
        this.clock = clock;
        this.faults = faults;
        sequences = new SequenceTimeline(this);
    }

    /// <summary>Number of live tweens and sequences (tweens inside sequences included).</summary>
    public int ActiveCount { get; private set; }

    // ---- making tweens ----------------------------------------------------------------------

    /// <summary>Moves a transform to a world position.</summary>
    public Tween Move(Transform t, Vector3 worldTo, float duration) => TransformTween(TweenKind.Move, t, worldTo, duration);

    /// <summary>Moves a transform's world x, leaving y and z to whatever else moves them.</summary>
    public Tween MoveX(Transform t, float worldX, float duration) => TransformTween(TweenKind.MoveX, t, new Vector3(worldX, 0f, 0f), duration);

    public Tween LocalMove(Transform t, Vector3 to, float duration) => TransformTween(TweenKind.LocalMove, t, to, duration);

    public Tween LocalMoveY(Transform t, float y, float duration) => TransformTween(TweenKind.LocalMoveY, t, new Vector3(0f, y, 0f), duration);

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public Tween Scale(Transform t, float uniform, float duration) => TransformTween(TweenKind.Scale, t, new Vector3(uniform), duration);

    public Tween Scale(Transform t, Vector3 to, float duration) => TransformTween(TweenKind.Scale, t, to, duration);

    /// <summary>Turns the world rotation to the given Euler angles (degrees), the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 worldEulerDegrees, float duration)
    {
        var node = NewTransformNode(TweenKind.Rotate, t, duration);
        node.ToRotation = MathEx.FromEuler(worldEulerDegrees);
        return new Tween(this, node);
    }

    /// <summary>Turns the local rotation to the given Euler angles (degrees), the shortest way.</summary>
    public Tween LocalRotate(Transform t, Vector3 localEulerDegrees, float duration)
    {
        var node = NewTransformNode(TweenKind.LocalRotate, t, duration);
        node.ToRotation = MathEx.FromEuler(localEulerDegrees);
        return new Tween(this, node);
    }

    /// <summary>Tweens a float, handing every step's value to <paramref name="onUpdate"/>.</summary>
    /// <param name="target">What the tween animates, for kill by target; a destroyed component or object ends it.</param>
    public Tween Float(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        var node = NewNode(TweenKind.Float, duration, target);
        node.From = new Vector4(from, 0f, 0f, 0f);
        node.To = new Vector4(to, 0f, 0f, 0f);
        node.FloatSetter = onUpdate;
        return new Tween(this, node);
    }

    public Tween Vector2(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate, object? target = null)
    {
        var node = NewNode(TweenKind.Vector2, duration, target);
        node.From = new Vector4(from, 0f, 0f);
        node.To = new Vector4(to, 0f, 0f);
        node.Vector2Setter = onUpdate;
        return new Tween(this, node);
    }

    public Tween Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate, object? target = null)
    {
        var node = NewNode(TweenKind.Vector3, duration, target);
        node.From = new Vector4(from, 0f);
        node.To = new Vector4(to, 0f);
        node.Vector3Setter = onUpdate;
        return new Tween(this, node);
    }

    /// <summary>An empty sequence; it plays by itself once it has something in it.</summary>
    public Sequence Sequence(object? target = null) => new(this, NewNode(TweenKind.Sequence, 0f, target));

    /// <summary>
    /// Kills every tween and sequence of a target: for a transform, the tweens that move it; for a
    /// scene object, those of its transform and those made with it or one of its components as target;
    /// otherwise those made with that target. Tweens inside sequences go with their sequence only.
    /// </summary>
    /// <returns>How many were killed.</returns>
    public int KillTarget(object target, bool complete = false)
    {
        if (target == null) return 0;
        if (CannotMatch(target)) return 0;
        var killed = 0;
        var before = serial;             // tweens made by completion callbacks are left alone
        var count = slots.Count;
        for (var i = 0; i < count; i++)
        {
            var node = slots[i];
            if (!node.Alive || node.Parent != null || node.Serial >= before || !TweenTargets.Matches(node, target)) continue;
            killed++;
            Kill(node, complete);
        }
        return killed;
    }

    // ---- the frame --------------------------------------------------------------------------

    internal void Advance()
    {
        var frame = clock.FrameCount;
        var delta = clock.DeltaTime;
        lastAdvanceFrame = frame;
        advancing = true;
        try
        {
            // Tweens made during this walk sit beyond count and first run next frame.
            var count = run.Count;
            for (var i = 0; i < count; i++)
            {
                var node = run[i];
                if (!node.Alive || node.Parent != null || node.Paused || node.Completed || node.HoldFrame == frame) continue;
                var step = node.ZeroDeltaFrame == frame ? 0f : delta;
                node.ZeroDeltaFrame = -1;
                if (node.IsSequence) sequences.Step(node, step);
                else StepTween(node, step);
            }
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    /// <summary>Drops every tween and sequence that touches the destroyed object or component, without touching it.</summary>
    internal void ObjectDestroyed(object target)
    {
        if (ActiveCount == 0) return;
        if (CannotMatch(target)) return;
        for (var i = 0; i < slots.Count; i++)
        {
            var node = slots[i];
            if (!node.Alive || !TweenTargets.RefersTo(node, target)) continue;
            KillNow(node.Parent ?? node);
        }
    }

    // ---- handle operations (called by Tween and Sequence) ---------------------------------

    internal TweenNode? Resolve(int slot, int generation, bool sequence)
    {
        if ((uint)slot >= (uint)slots.Count) return null;
        var node = slots[slot];
        return node.Generation == generation && node.Alive && node.IsSequence == sequence ? node : null;
    }

    internal void Pause(TweenNode node)
    {
        if (node.Parent == null) node.Paused = true;
    }

    internal void Play(TweenNode node)
    {
        if (node.Parent != null || !node.Paused) return;
        node.Paused = false;
        MarkStart(node);
    }

    /// <summary>Back to the beginning (delay included), the values put back as they were when it first played, and playing.</summary>
    internal void Restart(TweenNode node)
    {
        if (node.Parent != null) return;
        if (node.Started)
        {
            if (!TweenTargets.IsTargetAlive(node)) { KillNow(node); return; }
            if (node.IsSequence) { if (!sequences.Rewind(node)) return; }
            else if (!SetValue(node, 0f)) return;
        }
        node.Version++;
        node.Cycle = 0;
        node.CyclePos = 0f;
        node.DelayElapsed = 0f;
        node.CycleFresh = true;
        node.Completed = false;
        node.Paused = false;
        MarkStart(node);
    }

    internal void Kill(TweenNode node, bool complete)
    {
        if (!node.Alive || node.Parent != null) return;
        if (complete && !node.Completed) { Complete(node); return; }
        KillNow(node);
    }

    // ---- stepping ---------------------------------------------------------------------------

    private void StepTween(TweenNode node, float delta)
    {
        if (!TweenTargets.IsTargetAlive(node)) { KillNow(node); return; }
        if (!ConsumeDelay(node, ref delta)) return;
        var generation = node.Generation;
        if (!node.Started) TweenValues.Begin(node);
        var finished = AdvanceCycles(node, delta);
        if (!ApplyAt(node, node.Cycle, node.CyclePos)) return;
        if (!Call(node.OnUpdate, node, generation, repeating: true)) return;
        if (finished) Finish(node, generation);
    }

    /// <summary>Moves a tween's clock on; true when its last cycle has ended.</summary>
    private static bool AdvanceCycles(TweenNode node, float delta)
    {
        if (node.Duration <= 0f)
        {
            node.Cycle = node.Loops < 0 ? 0 : node.Loops - 1;
            return node.Loops >= 0;
        }
        node.CyclePos += delta;
        if (node.CyclePos < node.Duration) return false;
        var passed = (long)(node.CyclePos / node.Duration);
        if (node.Loops >= 0 && node.Cycle + passed >= node.Loops)
        {
            node.Cycle = node.Loops - 1;
            node.CyclePos = node.Duration;
            return true;
        }
        node.CyclePos = Math.Clamp(node.CyclePos - passed * node.Duration, 0f, node.Duration);
        node.Cycle = node.Loops < 0 ? (int)((node.Cycle + passed) & 1) : node.Cycle + (int)passed;
        return false;
    }

    /// <summary>Jumps to the end state, runs the completion callback, then ends the tween or sequence.</summary>
    private void Complete(TweenNode node)
    {
        if (!TweenTargets.IsTargetAlive(node)) { KillNow(node); return; }
        var generation = node.Generation;
        if (node.IsSequence)
        {
            if (!sequences.ApplyEnd(node)) return;
        }
        else
        {
            if (!node.Started) TweenValues.Begin(node);
            if (!ApplyAt(node, node.Loops < 0 ? 0 : node.Loops - 1, node.Duration)) return;
        }
        if (node.Generation != generation) return;
        node.Completed = true;
        node.Version++;
        Call(node.OnComplete, node, generation, repeating: false);
        if (node.Generation == generation) KillNow(node);
    }

    internal void Finish(TweenNode node, int generation)
    {
        node.Completed = true;
        var version = ++node.Version;
        if (!Call(node.OnComplete, node, generation, repeating: false)) return;
        // The callback may have restarted it; only a tween still complete is ended.
        if (node.AutoKill && node.Version == version) KillNow(node);
    }

    internal static bool ConsumeDelay(TweenNode node, ref float delta)
    {
        if (node.DelayElapsed >= node.Delay) return true;
        node.DelayElapsed += delta;
        if (node.DelayElapsed < node.Delay) return false;
        delta = node.DelayElapsed - node.Delay;
        node.DelayElapsed = node.Delay;
        return true;
    }

    // ---- values -----------------------------------------------------------------------------

    internal bool ApplyAt(TweenNode node, int cycle, float pos)
    {
        var linear = node.Duration > 0f ? pos / node.Duration : 1f;
        if (node.LoopType == LoopType.Yoyo && (cycle & 1) == 1) linear = 1f - linear;
        return SetValue(node, Easing.Evaluate(node.Ease, linear));
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>; a setter that throws ends its tween.</summary>
    internal bool SetValue(TweenNode node, float e)
    {
        try
        {
            TweenValues.Write(node, e);
            return true;
        }
        catch (Exception ex) when (!faults.Rethrow)
        {
            faults.Report(ex, "Tween update");
            KillNow(node.Parent ?? node);
            return false;
        }
    }

    /// <summary>
    /// Runs a callback under the fault policy. A one-shot callback that throws is reported and play goes on;
    /// a per-step one would throw every frame, so its tween or sequence is ended.
    /// </summary>
    /// <returns>Whether <paramref name="owner"/> is still the same live node afterwards.</returns>
    internal bool Call(Action? callback, TweenNode owner, int generation, bool repeating)
    {
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception ex) when (!faults.Rethrow)
            {
                faults.Report(ex, repeating ? "Tween update callback" : "Tween callback");
                if (repeating && owner.Generation == generation) KillNow(owner);
            }
        }
        return owner.Generation == generation && owner.Alive;
    }

    // ---- pooling ----------------------------------------------------------------------------

    private TweenNode NewTransformNode(TweenKind kind, Transform t, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var node = NewNode(kind, duration, t);
        node.Transform = t;
        return node;
    }

    private Tween TransformTween(TweenKind kind, Transform t, Vector3 to, float duration)
    {
        var node = NewTransformNode(kind, t, duration);
        node.To = new Vector4(to, 0f);
        return new Tween(this, node);
    }

    private TweenNode NewNode(TweenKind kind, float duration, object? target)
    {
        TweenNode node;
        if (freeSlots.Count > 0) node = slots[freeSlots.Pop()];
        else
        {
            node = new TweenNode(slots.Count);
            slots.Add(node);
        }
        node.Reset(kind);
        node.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        node.Target = target;
        node.Alive = true;
        node.Owner = TweenTargets.OwnerOf(target);
        if (node.Owner != null) CollectionsMarshal.GetValueRefOrAddDefault(liveByOwner, node.Owner, out _)++;
        else if (target is Component) liveUnowned++;
        node.Free = false;
        node.Serial = serial++;
        node.InRunList = true;
        run.Add(node);
        ActiveCount++;
        MarkStart(node);
        return node;
    }

    /// <summary>
    /// A tween made or restarted before this frame's step 7 runs in it with no time passed; one made
    /// during the walk waits for the next frame. Either way it counts time from the moment it began.
    /// </summary>
    private void MarkStart(TweenNode node)
    {
        var frame = clock.FrameCount;
        node.ZeroDeltaFrame = -1;
        node.HoldFrame = -1;
        if (advancing) node.HoldFrame = frame;
        else if (lastAdvanceFrame != frame) node.ZeroDeltaFrame = frame;
    }

    internal void KillNow(TweenNode node)
    {
        if (!node.Alive) return;
        node.Alive = false;
        if (node.Owner != null)
        {
            ref var live = ref CollectionsMarshal.GetValueRefOrNullRef(liveByOwner, node.Owner);
            if (!Unsafe.IsNullRef(ref live) && --live <= 0) liveByOwner.Remove(node.Owner);
        }
        else if (node.Target is Component) liveUnowned--;
        node.Generation++;
        node.Version++;
        ActiveCount--;
        if (!node.IsSequence) return;
        var items = node.Items;
        for (var i = 0; i < items.Count; i++)
            if (items[i].Tween is { } tween) KillNow(tween);
        if (!node.InRunList) Release(node);
    }

    private void Release(TweenNode node)
    {
        if (node.Free || node.InRunList || node.Alive) return;
        var items = node.Items;
        for (var i = 0; i < items.Count; i++)
            if (items[i].Tween is { } tween) Release(tween);
        node.ClearReferences();
        node.Free = true;
        freeSlots.Push(node.Slot);
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < run.Count; i++)
        {
            var node = run[i];
            if (node.Alive && node.Parent == null) { run[kept++] = node; continue; }
            node.InRunList = false;
            if (!node.Alive && (node.Parent == null || !node.Parent.Alive)) Release(node);
        }
        run.RemoveRange(kept, run.Count - kept);
    }

    /// <summary>True when no live tween can belong to a scene object, transform or component target.</summary>
    private bool CannotMatch(object target) =>
        liveUnowned == 0 && TweenTargets.OwnerOf(target) is { } owner && !liveByOwner.ContainsKey(owner);
}
