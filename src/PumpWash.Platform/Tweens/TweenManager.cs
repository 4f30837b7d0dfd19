using PumpWash.Platform.Services;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Tweens;

/// <summary>Runs the scene's tweens and sequences (skeleton; filled in by the tween work).</summary>
public sealed class TweenManager
{
    private readonly FrameClock clock;
    private readonly FaultPolicy faults;

    internal TweenManager(FrameClock clock, FaultPolicy faults)
    {
        this.clock = clock;
        this.faults = faults;
    }

    internal void Advance() { _ = clock; _ = faults; }

    /// <summary>Drops every tween whose target is the destroyed object or component, without touching it.</summary>
    internal void ObjectDestroyed(object target) { }
}
