namespace PumpWash.Platform.Tweens;

/// <summary>
/// The timeline of sequences: appending tweens, intervals and callbacks, and playing the timeline
/// forward and back (yoyo), with nested tweens set to their state at each moment and callbacks fired
/// as the play head passes them. A callback may restart, pause or kill its sequence; every sweep
/// checks the sequence's version after each call and stops when it changed.
/// </summary>
internal sealed class SequenceTimeline
{
    private const int MaxCyclesPerFrame = 10000;

    private readonly TweenManager manager;

    public SequenceTimeline(TweenManager manager) => this.manager = manager;

    public static void Append(TweenNode sequence, TweenNode tween, bool join)
    {
        if (tween.IsSequence || tween.Parent != null || tween == sequence) return;
        tween.Parent = sequence;
        var start = join ? sequence.LastAppendStart : sequence.Duration;
        var span = tween.Span;
        sequence.Items.Add(new SequenceItem { Tween = tween, Start = start, Span = span });
        sequence.LastAppendStart = start;
        sequence.Duration = MathF.Max(sequence.Duration, start + span);
    }

    public static void AppendInterval(TweenNode sequence, float seconds)
    {
        sequence.LastAppendStart = sequence.Duration;
        sequence.Duration += MathF.Max(0f, seconds);
    }

    public static void AppendCallback(TweenNode sequence, Action callback)
    {
        sequence.Items.Add(new SequenceItem { Callback = callback, Start = sequence.Duration });
        sequence.LastAppendStart = sequence.Duration;
    }

    /// <summary>Plays a sequence on by <paramref name="delta"/> seconds: its delay, then as many cycles as the time holds.</summary>
    public void Step(TweenNode node, float delta)
    {
        if (!TweenTargets.IsAlive(node.Target)) { manager.KillNow(node); return; }
        if (!TweenManager.ConsumeDelay(node, ref delta)) return;
        var generation = node.Generation;
        if (!node.Started) { node.Started = true; node.CycleFresh = true; }
        var remaining = delta;
        for (var guard = 0; guard < MaxCyclesPerFrame; guard++)
        {
            var length = node.Duration;
            var from = node.CyclePos;
            var to = MathF.Min(from + remaining, length);
            remaining = MathF.Max(0f, remaining - (to - from));
            var forward = node.LoopType != LoopType.Yoyo || (node.Cycle & 1) == 0;
            var version = node.Version;
            node.CyclePos = to;
            var kept = forward
                ? SweepForward(node, node.CycleFresh ? -1f : from, to)
                : SweepBackward(node, length - from, length - to);
            node.CycleFresh = false;
            if (!kept || node.Generation != generation || node.Version != version) return;
            if (!manager.Call(node.OnUpdate, node, generation, repeating: true) || node.Version != version) return;
            if (node.Paused || to < length) return;

            if (node.Loops >= 0 && node.Cycle >= node.Loops - 1) { manager.Finish(node, generation); return; }
            node.Cycle = node.Loops < 0 ? (node.Cycle + 1) & 1 : node.Cycle + 1;
            node.CyclePos = 0f;
            if (node.LoopType == LoopType.Restart)
            {
                if (!Rewind(node)) return;
                node.CycleFresh = true;
            }
            // An empty endless sequence would spin here for ever: one cycle a frame is enough.
            if (length <= 0f && node.Loops < 0) return;
        }
    }

    /// <summary>Plays a sequence's timeline forward from <paramref name="prev"/> (exclusive) to <paramref name="now"/>.</summary>
    private bool SweepForward(TweenNode sequence, float prev, float now)
    {
        var generation = sequence.Generation;
        var version = sequence.Version;
        var items = sequence.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween == null)
            {
                if (item.Callback == null || item.Start <= prev || item.Start > now) continue;
                if (!manager.Call(item.Callback, sequence, generation, repeating: false) || sequence.Version != version) return false;
                continue;
            }
            var end = item.Start + item.Span;
            if (item.Start > now || end <= prev) continue;
            if (!ApplyNested(sequence, item.Tween, Math.Clamp(now - item.Start, 0f, item.Span))) return false;
            if (end <= now && !manager.Call(item.Tween.OnComplete, sequence, generation, repeating: false)) return false;
            if (sequence.Version != version) return false;
        }
        return true;
    }

    /// <summary>Plays a sequence's timeline backward from <paramref name="prev"/> (exclusive) down to <paramref name="now"/>.</summary>
    private bool SweepBackward(TweenNode sequence, float prev, float now)
    {
        var generation = sequence.Generation;
        var version = sequence.Version;
        var items = sequence.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween == null)
            {
                if (item.Callback == null || item.Start >= prev || item.Start < now) continue;
                if (!manager.Call(item.Callback, sequence, generation, repeating: false) || sequence.Version != version) return false;
                continue;
            }
            if (item.Start >= prev || item.Start + item.Span < now) continue;
            if (!ApplyNested(sequence, item.Tween, Math.Clamp(now - item.Start, 0f, item.Span))) return false;
            if (sequence.Version != version) return false;
        }
        return true;
    }

    /// <summary>Sets a nested tween to its state at <paramref name="local"/> seconds into its span.</summary>
    private bool ApplyNested(TweenNode sequence, TweenNode tween, float local)
    {
        if (!TweenTargets.IsTargetAlive(tween)) { manager.KillNow(sequence); return false; }
        var t = local - tween.Delay;
        if (t < 0f)
        {
            // Still in its own delay: only a tween that has run before is put back to its start.
            return !tween.Started || manager.SetValue(tween, 0f);
        }
        if (!tween.Started) TweenValues.Begin(tween);
        var loops = tween.Loops < 0 ? 1 : tween.Loops;
        int cycle;
        float pos;
        if (tween.Duration <= 0f)
        {
            cycle = loops - 1;
            pos = 0f;
        }
        else
        {
            cycle = (int)(t / tween.Duration);
            if (cycle >= loops) { cycle = loops - 1; pos = tween.Duration; }
            else pos = t - cycle * tween.Duration;
        }
        if (!manager.ApplyAt(tween, cycle, pos)) return false;
        return manager.Call(tween.OnUpdate, sequence, sequence.Generation, repeating: true);
    }

    /// <summary>Puts every tween of a sequence that has run back to its start values, last first.</summary>
    public bool Rewind(TweenNode sequence)
    {
        var items = sequence.Items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var tween = items[i].Tween;
            if (tween == null || !tween.Started) continue;
            if (!TweenTargets.IsTargetAlive(tween)) { manager.KillNow(sequence); return false; }
            if (!manager.SetValue(tween, 0f)) return false;
        }
        return true;
    }

    /// <summary>Sets every nested tween to where the whole sequence ends (its start, after an even number of yoyo cycles).</summary>
    public bool ApplyEnd(TweenNode node)
    {
        node.Started = true;
        // An even number of yoyo cycles ends where it began.
        var endsAtStart = node.LoopType == LoopType.Yoyo && node.Loops > 0 && node.Loops % 2 == 0;
        var items = node.Items;
        if (endsAtStart)
        {
            for (var i = items.Count - 1; i >= 0; i--)
                if (items[i].Tween is { } tween && !ApplyNested(node, tween, 0f)) return false;
        }
        else
        {
            for (var i = 0; i < items.Count; i++)
                if (items[i].Tween is { } tween && !ApplyNested(node, tween, items[i].Span)) return false;
        }
        return true;
    }
}
