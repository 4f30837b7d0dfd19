using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Time;

/// <summary>A handle of a one-shot timer. Cancelling a finished, cancelled or default handle does nothing.</summary>
public readonly record struct TimerHandle(int Slot, int Generation)
{
    public static readonly TimerHandle None = new(-1, 0);
    public bool IsNone => Slot < 0;
}

/// <summary>One-shot timers in game time, optionally attached to an owner that ends them when destroyed.</summary>
public sealed class TimerService
{
    private struct Entry
    {
        public Action? Action;
        public object? Owner;
        public int Generation;
        public double Due;
        public long Order;
    }

    private readonly FrameClock clock;
    private readonly FaultPolicy faults;
    private Entry[] entries = new Entry[32];
    private readonly Stack<int> freeSlots = new();
    private int highWater;
    private long order;

    internal TimerService(FrameClock clock, FaultPolicy faults)
    {
        this.clock = clock;
        this.faults = faults;
    }

    public int Count { get; private set; }

    /// <summary>Registers a timer that runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    /// <param name="owner">A component or scene object; when it is destroyed the timer ends unfired.</param>
    public TimerHandle Register(float seconds, Action action, object? owner = null)
    {
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : highWater++;
        if (slot >= entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[slot];
        e.Action = action;
        e.Owner = owner;
        e.Generation++;
        e.Due = clock.TimeExact + Math.Max(0f, seconds);
        e.Order = order++;
        Count++;
        return new TimerHandle(slot, e.Generation);
    }

    public bool IsPending(TimerHandle handle) =>
        !handle.IsNone && handle.Slot < highWater && entries[handle.Slot].Generation == handle.Generation &&
        entries[handle.Slot].Action != null;

    public void Cancel(TimerHandle handle)
    {
        if (IsPending(handle)) End(handle.Slot);
    }

    internal void OwnerDestroyed(object owner)
    {
        for (var i = 0; i < highWater; i++)
            if (entries[i].Action != null && ReferenceEquals(entries[i].Owner, owner)) End(i);
    }

    internal void Fire()
    {
        var now = clock.TimeExact + 1e-9;
        // Fire due timers in due order; timers registered while firing wait for a later frame.
        var limit = order;
        while (true)
        {
            var best = -1;
            for (var i = 0; i < highWater; i++)
            {
                ref var e = ref entries[i];
                if (e.Action == null || e.Due > now || e.Order >= limit) continue;
                if (best < 0 || e.Due < entries[best].Due || (e.Due == entries[best].Due && e.Order < entries[best].Order)) best = i;
            }
            if (best < 0) return;
            var action = entries[best].Action!;
            var owner = entries[best].Owner;
            End(best);
            if (owner != null && !IsOwnerAlive(owner)) continue;
            try { action(); }
            catch (Exception ex) when (!faults.Rethrow) { faults.Report(ex, "Timer"); }
        }
    }

    private static bool IsOwnerAlive(object owner) => owner switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    private void End(int slot)
    {
        ref var e = ref entries[slot];
        e.Action = null;
        e.Owner = null;
        Count--;
        freeSlots.Push(slot);
    }
}
