using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Time;

/// <summary>A handle of a running frame routine. A stale handle (its routine ended) stops nothing.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public static readonly RoutineHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}

/// <summary>
/// Runs frame routines: iterators that yield <see cref="Wait"/>s. Each routine belongs to a component
/// and ends when that component is destroyed or its object deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    private struct Entry
    {
        public IEnumerator<Wait>? Routine;
        public Component? Owner;
        public int Generation;
        public long YieldFrame;
        public double ResumeAt;
    }

    private readonly FrameClock clock;
    private readonly FaultPolicy faults;
    private Entry[] entries = new Entry[32];
    private readonly Stack<int> freeSlots = new();
    private int highWater;

    internal RoutineScheduler(FrameClock clock, FaultPolicy faults)
    {
        this.clock = clock;
        this.faults = faults;
    }

    /// <summary>Number of routines running.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a routine and runs its first step at once. Returns <see cref="RoutineHandle.None"/> if it ended in that step.</summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Cannot start a routine on {owner.SceneObject.Name}: it is inactive or destroyed.");
            return RoutineHandle.None;
        }
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : highWater++;
        if (slot >= entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[slot];
        e.Routine = routine;
        e.Owner = owner;
        e.Generation++;
        Count++;
        var handle = new RoutineHandle(slot, e.Generation);
        Step(slot);
        return IsRunning(handle) ? handle : RoutineHandle.None;
    }

    public bool IsRunning(RoutineHandle handle) =>
        !handle.IsNone && handle.Slot < highWater && entries[handle.Slot].Generation == handle.Generation &&
        entries[handle.Slot].Routine != null;

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle)) End(handle.Slot);
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < highWater; i++)
            if (entries[i].Routine != null && entries[i].Owner == owner) End(i);
    }

    internal void Resume()
    {
        var frame = clock.FrameCount;
        var now = clock.TimeExact;
        var count = highWater;
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            if (e.Routine == null || e.YieldFrame >= frame) continue;
            var owner = e.Owner!;
            if (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy) { End(i); continue; }
            if (now + 1e-9 < e.ResumeAt) continue;
            Step(i);
        }
    }

    private void Step(int slot)
    {
        var generation = entries[slot].Generation;
        var routine = entries[slot].Routine!;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex) when (!faults.Rethrow)
        {
            faults.Report(ex, $"Routine of {entries[slot].Owner?.SceneObject.Name}");
            more = false;
        }
        ref var e = ref entries[slot];
        // The step may have stopped this very routine (and the slot may even hold a new one).
        if (e.Generation != generation || e.Routine != routine) return;
        if (!more) { End(slot); return; }
        var wait = routine.Current;
        e.YieldFrame = clock.FrameCount;
        e.ResumeAt = wait.IsNextFrame ? 0 : clock.TimeExact + wait.Duration;
    }

    private void End(int slot)
    {
        ref var e = ref entries[slot];
        if (e.Routine == null) return;
        var routine = e.Routine;
        e.Routine = null;
        e.Owner = null;
        Count--;
        freeSlots.Push(slot);
        routine.Dispose();
    }
}
