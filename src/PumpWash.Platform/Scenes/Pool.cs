using System.Numerics;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Scenes;

/// <summary>
/// Keeps given-back copies of templates for reuse (scene.Pool). A given-back copy is switched off and
/// parked under a hidden, inactive pool root; the next spawn of the same template takes it back out,
/// moves it, reparents it and switches it on again (its enabled hooks run, its creation hooks do not).
/// </summary>
public sealed class Pool
{
    /// <summary>What the pool knows of one copy it made.</summary>
    private sealed class Copy
    {
        public readonly SceneObject Object;
        public readonly SceneTemplate Template;
        public readonly Action DelayedGiveBack;
        public bool InUse;
        public int UseSerial;          // bumped at every spawn, so a late give-back can tell which use it meant
        public int PendingSerial;
        public double PendingDue;
        public TimerHandle Pending = TimerHandle.None;

        public Copy(Pool pool, SceneObject obj, SceneTemplate template)
        {
            Object = obj;
            Template = template;
            // Made once per copy, so a delayed give-back allocates nothing.
            DelayedGiveBack = () => pool.OnDelayedGiveBack(this);
        }
    }

    private readonly Scene scene;
    private readonly Dictionary<SceneObject, Copy> copies = new();
    private readonly Dictionary<SceneTemplate, List<Copy>> available = new();
    private readonly Dictionary<SceneTemplate, int> liveCopies = new();
    private SceneObject? root;

    internal Pool(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    /// <summary>Copies handed out and not yet given back.</summary>
    public int CountInUse { get; private set; }

    /// <summary>Copies the pool has made so far (reused copies count once).</summary>
    public int CountCreated { get; private set; }

    /// <summary>Given-back copies of a template waiting for reuse.</summary>
    public int CountAvailable(SceneTemplate template) =>
        available.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>A copy of <paramref name="template"/> at a world position and rotation, reused when one is waiting.</summary>
    public SceneObject Spawn(SceneTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (available.TryGetValue(template, out var list) && list.Count > 0)
        {
            var copy = list[^1];
            list.RemoveAt(list.Count - 1);
            copy.InUse = true;
            copy.UseSerial++;
            CountInUse++;
            var t = copy.Object.Transform;
            // Placed while still switched off, so its enabled hooks see where it is.
            t.SetParent(parent, worldPositionStays: false);
            t.Position = position;
            t.Rotation = rotation;
            copy.Object.SetActive(true);
            return copy.Object;
        }

        var obj = scene.Spawn(template, position, rotation, parent);
        var made = new Copy(this, obj, template) { InUse = true, UseSerial = 1 };
        copies[obj] = made;
        // Room for every copy of the template to wait at once, made now: giving back never grows the list.
        Waiting(template).EnsureCapacity(++LiveCopies(template));
        CountCreated++;
        CountInUse++;
        return obj;
    }

    /// <summary>
    /// Gives a copy back at once, or after <paramref name="delay"/> seconds of game time. A delayed give-back
    /// applies only to the use it was asked for: if the copy has been given back and spawned again meanwhile,
    /// the newer use is left alone. Of several pending give-backs of one use, the earliest wins. An object
    /// that did not come from the pool is destroyed instead (after the delay, if one is given).
    /// </summary>
    public void Despawn(SceneObject obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        if (!copies.TryGetValue(obj, out var copy))
        {
            DestroyStranger(obj, delay);
            return;
        }
        if (!copy.InUse) return;
        if (delay <= 0f) { GiveBack(copy); return; }

        var due = scene.Clock.TimeExact + delay;
        if (scene.Timers.IsPending(copy.Pending) && copy.PendingSerial == copy.UseSerial && copy.PendingDue <= due) return;
        scene.Timers.Cancel(copy.Pending);
        copy.PendingSerial = copy.UseSerial;
        copy.PendingDue = due;
        copy.Pending = scene.Timers.Register(delay, copy.DelayedGiveBack, obj);
    }

    /// <summary>Forgets a copy that was destroyed (with its parent, or directly), wherever it was.</summary>
    internal void ObjectDestroyed(SceneObject obj)
    {
        if (!copies.Remove(obj, out var copy)) return;
        LiveCopies(copy.Template)--;
        scene.Timers.Cancel(copy.Pending);
        if (copy.InUse) CountInUse--;
        else if (available.TryGetValue(copy.Template, out var list)) list.Remove(copy);
    }

    // Kept apart so the closure is made only on this path, not on every give-back.
    private void DestroyStranger(SceneObject obj, float delay)
    {
        if (delay <= 0f) scene.Destroy(obj);
        else scene.Timers.Register(delay, () => scene.Destroy(obj), obj);
    }

    private void OnDelayedGiveBack(Copy copy)
    {
        copy.Pending = TimerHandle.None;
        if (copy.InUse && copy.UseSerial == copy.PendingSerial && copy.Object.IsAlive) GiveBack(copy);
    }

    private void GiveBack(Copy copy)
    {
        scene.Timers.Cancel(copy.Pending);
        copy.Pending = TimerHandle.None;
        copy.InUse = false;
        CountInUse--;
        var obj = copy.Object;
        obj.SetActive(false);
        obj.Transform.SetParent(Root().Transform, worldPositionStays: false);
        Waiting(copy.Template).Add(copy);
    }

    private List<Copy> Waiting(SceneTemplate template)
    {
        if (!available.TryGetValue(template, out var list))
        {
            list = new List<Copy>();
            available[template] = list;
        }
        return list;
    }

    private ref int LiveCopies(SceneTemplate template) =>
        ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(liveCopies, template, out _);

    private SceneObject Root()
    {
        if (root == null || !root.IsAlive)
        {
            root = scene.CreateObject("Pool");
            root.SetActive(false);
        }
        return root;
    }
}
