/*
 * Splits the cost of a frame into named sections by driving the scene's steps itself, in place of
 * Scene.Step for the frames it profiles. The constructor gets the scene's private component list
 * and two private methods by reflection. Step then times the parts in a fixed order and adds
 * milliseconds and allocated bytes to running totals, which Print divides by the number of frames.
 * The nested AllocationTypes listener works independently, counting the runtime's allocation
 * samples by type.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Reflection;
using PumpWash.Platform.Scenes;

namespace PumpWash.Bench;

/// <summary>
/// Where a frame's time and allocations go: runs the scene's frame steps one by one, as
/// <see cref="Scene.Step"/> does, timing each step and each component type's every-frame hooks.
/// A diagnostic (`--only frame --profile`), not a figure with a target.
/// </summary>
internal sealed class FrameProfile
{
    private readonly Scene scene;
    private readonly List<Component> components;
    private readonly Action runFirstFrames;
    private readonly Action applyDestructions;
    private readonly Dictionary<string, (double Ms, long Bytes)> totals = new();
    private readonly Dictionary<(string, Type), string> names = new();
    private int frames;

    public FrameProfile(Scene scene)
    {
        this.scene = scene;
        const BindingFlags flags = BindingFlags.NonPublic | BindingFlags.Instance;
        // These private members are looked up by name: renaming one in Scene still compiles but
        // makes this constructor throw. The list is the scene's own object, not a copy.
        components = (List<Component>)typeof(Scene).GetField("components", flags)!.GetValue(scene)!;
        runFirstFrames = typeof(Scene).GetMethod("RunFirstFrames", flags)!.CreateDelegate<Action>(scene);
        applyDestructions = typeof(Scene).GetMethod("ApplyDestructions", flags)!.CreateDelegate<Action>(scene);
    }

    public void Step(float delta)
    {
        frames++;
        // The delegates passed to Section are created before it takes its readings, so their
        // allocation is not charged to the step.
        Section("1 clock", () => scene.Clock.Advance(delta));
        Section("2 touch (finger handlers)", scene.Touch.Deliver);
        Section("3 first frames", runFirstFrames);
        // With the count taken beforehand, components a hook appends are not visited in this pass.
        // The list must not shrink while the loop runs.
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.firstFrameDone || !c.IsActiveAndEnabled) continue;
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            c.OnFrame();
            Add(start, bytes, "4 OnFrame ", c);
        }
        Section("5 routines", scene.Routines.Resume);
        Section("6 timers", scene.Timers.Fire);
        Section("7 tweens", scene.Tweens.Advance);
        count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.firstFrameDone || !c.IsActiveAndEnabled) continue;
            var start = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            c.OnAfterFrame();
            Add(start, bytes, "8 OnAfterFrame ", c);
        }
        Section("9 destructions", applyDestructions);
    }

    public void Print(BenchReport report)
    {
        report.Note($"profile over {frames} frames (per frame; timing includes the profiler's own cost):");
        // The leading digit of a name puts the rows in frame order. The sort compares characters,
        // so a step numbered 10 would land between 1 and 2.
        foreach (var (name, (ms, bytes)) in totals.OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var perFrameMs = ms / frames;
            var perFrameBytes = bytes / (double)frames;
            // A row is dropped only if small on both counts, so one of 0.0002 ms that allocates 24
            // bytes a frame stays.
            if (perFrameMs < 0.0005 && perFrameBytes < 0.01) continue;
            report.Note($"  {name,-48} {perFrameMs * 1000,9:0.0} µs {perFrameBytes,10:0.0} B");
        }
    }

    private void Section(string name, Action action)
    {
        var start = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        action();
        Add(name, start, bytes);
    }

    private void Add(long start, long bytesBefore, string step, Component c)
    {
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var key = (step, c.GetType());
        // The joined name is built once per step and type. Building it for each component in each
        // frame would fill the allocation samples with the profiler's own strings.
        if (!names.TryGetValue(key, out var name)) names[key] = name = step + c.GetType().Name;
        Add(name, ms, bytes);
    }

    /// <summary>
    /// The overloads differ only in the type of the middle number: a long is a start timestamp with
    /// the earlier byte reading, a double is milliseconds already elapsed.
    /// </summary>
    private void Add(string name, long start, long bytesBefore)
    {
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Add(name, ms, bytes);
    }

    private void Add(string name, double ms, long bytes)
    {
        totals.TryGetValue(name, out var t);
        totals[name] = (t.Ms + ms, t.Bytes + bytes);
    }

    /// <summary>Types of the objects the runtime samples about every 100 KB allocated (no stacks).</summary>
    public sealed class AllocationTypes : EventListener
    {
        /// <summary>
        /// Set by an initializer because the base constructor, which runs after it, can already
        /// report event sources. Locked on use, as events may arrive on another thread than the one
        /// printing.
        /// </summary>
        private readonly Dictionary<string, int> counts = new();

        public void Print(BenchReport report)
        {
            report.Note("allocation samples (about one per 100 KB) by type:");
            lock (counts)
                foreach (var (type, n) in counts.OrderByDescending(c => c.Value))
                    report.Note($"  {n,5} x {type}");
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Verbose is needed, as the runtime raises its allocation ticks at that level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix, since the runtime can add a version suffix to the event's name.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            if (index < 0) return;
            var type = e.Payload[index]?.ToString() ?? "?";
            lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }
}
