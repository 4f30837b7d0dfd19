using System.Numerics;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Time;
using PumpWash.Platform.Tweens;

namespace PumpWash.Platform.Scenes;

/// <summary>
/// The scene tree and its frame loop. Everything runs on the thread that calls <see cref="Step"/>;
/// the order of one frame is written at the top of <see cref="Component"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> components = new();      // every live component, in creation order
    private readonly List<Component> pendingFirstFrame = new();
    private readonly List<Component> pendingCreation = new();  // added while a template was being built
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Stack<List<Component>> walkBuffers = new();
    private int buildDepth;
    private int creationCounter;
    private bool componentsRemoved;

    public Scene(int seed = 1)
    {
        Clock = new FrameClock();
        Routines = new RoutineScheduler(Clock, Faults);
        Timers = new TimerService(Clock, Faults);
        Tweens = new TweenManager(Clock, Faults);
        Touch = new Touch(this);
        Keys = new KeyInput(this);
        Physics = new PhysicsWorld();
        Pool = new Pool(this);
        Rng = new Rng(seed);
    }

    public FrameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public TimerService Timers { get; }
    public TweenManager Tweens { get; }
    public Touch Touch { get; }
    public KeyInput Keys { get; }
    public PhysicsWorld Physics { get; }
    public Pool Pool { get; }
    public Rng Rng { get; }

    /// <summary>Engine services chosen by the host (audio and haptics backends, save store, publisher).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Size of the screen (window) in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Physical pixels per layout pixel on high-DPI screens.</summary>
    public float ScreenScale { get; set; } = 1f;

    /// <summary>The camera the game sees through; the first camera marked main sets itself here.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>What happens to an exception thrown inside a hook, routine, timer or tween callback.</summary>
    public FaultPolicy Faults { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of live scene objects (for soak checks).</summary>
    public int CountObjects()
    {
        var count = 0;
        foreach (var root in roots) count += CountTree(root.Transform);
        return count;
    }

    // ---- creating and destroying ------------------------------------------------------------

    /// <summary>Creates an empty object, at the root or under a parent (local pose zero).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Spawns a copy of a template as a child of <paramref name="parent"/> (local pose as built).</summary>
    public SceneObject Spawn(SceneTemplate template, Transform? parent = null) =>
        SpawnInternal(template, parent, null, null);

    /// <summary>Spawns a copy at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Spawn(SceneTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SpawnInternal(template, parent, position, rotation);

    private SceneObject SpawnInternal(SceneTemplate template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        buildDepth++;
        SceneObject root;
        try
        {
            root = new SceneObject(this, template.Name) { Template = template };
            roots.Add(root);
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) FlushPendingCreation();
        return root;
    }

    /// <summary>Destroys an object with its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component? component)
    {
        if (component == null || component.destroyed || component.destroyQueued) return;
        component.destroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys everything now, running destruction hooks (end of a test or of the game).</summary>
    public void DestroyAll()
    {
        foreach (var root in roots.ToArray()) Destroy(root);
        ApplyDestructions();
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>The first live component of type T in the scene, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) return match;
        }
        for (var i = 0; i < pendingCreation.Count; i++)
            if (pendingCreation[i] is T match && includeInactive) return match;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T match && !c.destroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) results.Add(match);
        }
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Step(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);                 // 1
        Keys.Deliver();                              // 2
        Touch.Deliver();
        RunFirstFrames();                            // 3
        var count = components.Count;                // 4
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.firstFrameDone && c.IsActiveAndEnabled) Invoke(c, Hook.Frame);
        }
        Routines.Resume();                           // 5
        Timers.Fire();                               // 6
        Tweens.Advance();                            // 7
        count = components.Count;                    // 8
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.firstFrameDone && c.IsActiveAndEnabled) Invoke(c, Hook.AfterFrame);
        }
        ApplyDestructions();                         // 9
    }

    /// <summary>The application was paused (focus lost, minimised) or resumed.</summary>
    public void ApplicationPause(bool paused)
    {
        foreach (var c in components.ToArray())
            if (c.created && !c.destroyed && c.IsActiveAndEnabled) Invoke(c, paused ? Hook.Pause : Hook.Resume);
    }

    /// <summary>The application is about to quit.</summary>
    public void ApplicationQuit()
    {
        foreach (var c in components.ToArray())
            if (c.created && !c.destroyed && c.IsActiveAndEnabled) Invoke(c, Hook.Quit);
    }

    private void RunFirstFrames()
    {
        var count = pendingFirstFrame.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var c = pendingFirstFrame[i];
            if (c.destroyed || c.firstFrameDone) continue;
            if (!c.IsActiveAndEnabled) { pendingFirstFrame[kept++] = c; continue; }
            c.firstFrameDone = true;
            Invoke(c, Hook.FirstFrame);
        }
        // Components queued during this step wait for the next frame.
        var added = pendingFirstFrame.Count - count;
        for (var i = 0; i < added; i++) pendingFirstFrame[kept + i] = pendingFirstFrame[count + i];
        pendingFirstFrame.RemoveRange(kept + added, pendingFirstFrame.Count - kept - added);
    }

    private void ApplyDestructions()
    {
        // Destruction hooks may queue more; single components go before the next object, as queued.
        int nextComponent = 0, nextObject = 0;
        while (nextComponent < componentDestroyQueue.Count || nextObject < destroyQueue.Count)
        {
            if (nextComponent < componentDestroyQueue.Count)
            {
                var c = componentDestroyQueue[nextComponent++];
                DestroyComponentNow(c);
                c.SceneObject.RemoveDestroyedComponents();
                continue;
            }
            var obj = destroyQueue[nextObject++];
            DestroyTreeNow(obj);
            var parent = obj.Transform.Parent;
            if (parent != null) parent.RemoveChildInternal(obj.Transform);
            else roots.Remove(obj);
        }
        componentDestroyQueue.Clear();
        destroyQueue.Clear();
        if (componentsRemoved)
        {
            components.RemoveAll(c => c.destroyed);
            pendingFirstFrame.RemoveAll(c => c.destroyed);
            pendingCreation.RemoveAll(c => c.destroyed);
            componentsRemoved = false;
        }
    }

    private void DestroyTreeNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        var t = obj.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--) DestroyTreeNow(t.GetChild(i).SceneObject);
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++) DestroyComponentNow(list[i]);
        obj.destroyed = true;
        Timers.OwnerDestroyed(obj);
        Tweens.ObjectDestroyed(obj);
        Pool.ObjectDestroyed(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledNotified) { c.enabledNotified = false; Invoke(c, Hook.Disabled); }
        if (c.created) Invoke(c, Hook.Destroyed);
        c.destroyed = true;
        componentsRemoved = true;
        Routines.StopAll(c);
        Timers.OwnerDestroyed(c);
        Tweens.ObjectDestroyed(c);
    }

    // ---- activation bookkeeping (called by SceneObject, Transform and Component) ------------

    internal void OnComponentAdded(Component c)
    {
        c.creationOrder = creationCounter++;
        if (buildDepth > 0) { pendingCreation.Add(c); return; }
        components.Add(c);
        if (c.SceneObject.ActiveInHierarchy) Create(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool wasActive)
    {
        if (buildDepth > 0) return;
        var nowActive = obj.ActiveInHierarchy;
        if (wasActive == nowActive) return;
        // Hooks may switch other objects on or off, so each walk gets its own buffer.
        var buffer = walkBuffers.Count > 0 ? walkBuffers.Pop() : new List<Component>();
        try
        {
            CollectTree(obj.Transform, buffer);
            if (nowActive)
            {
                for (var i = 0; i < buffer.Count; i++)
                {
                    var c = buffer[i];
                    if (c.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
                    if (!c.created) Create(c);
                    else RefreshEnabled(c);
                }
            }
            else
            {
                for (var i = 0; i < buffer.Count; i++)
                {
                    var c = buffer[i];
                    if (c.destroyed) continue;
                    Routines.StopAll(c);
                    RefreshEnabled(c);
                }
            }
        }
        finally
        {
            buffer.Clear();
            walkBuffers.Push(buffer);
        }
    }

    internal void OnParentChanged(SceneObject obj, bool wasActive)
    {
        if (obj.Transform.Parent == null) { if (!roots.Contains(obj)) roots.Add(obj); }
        else roots.Remove(obj);
        OnActiveChanged(obj, wasActive);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!c.created || c.destroyed) return;
        var shouldBe = c.IsActiveAndEnabled;
        if (shouldBe && !c.enabledNotified)
        {
            c.enabledNotified = true;
            Invoke(c, Hook.Enabled);
        }
        else if (!shouldBe && c.enabledNotified)
        {
            c.enabledNotified = false;
            Invoke(c, Hook.Disabled);
        }
    }

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    private void Create(Component c)
    {
        if (c.created) return;
        c.created = true;
        pendingFirstFrame.Add(c);
        Invoke(c, Hook.Created);
        // The creation hook may have switched the object off (a screen hiding itself).
        RefreshEnabled(c);
    }

    private void FlushPendingCreation()
    {
        var batch = pendingCreation.ToArray();
        pendingCreation.Clear();
        Array.Sort(batch, (a, b) => a.creationOrder.CompareTo(b.creationOrder));
        components.AddRange(batch);
        foreach (var c in batch)
            if (!c.destroyed && !c.created && c.SceneObject.ActiveInHierarchy) Create(c);
    }

    private static void CollectTree(Transform t, List<Component> into)
    {
        var list = t.SceneObject.Components;
        for (var i = 0; i < list.Count; i++) into.Add(list[i]);
        for (var i = 0; i < t.ChildCount; i++) CollectTree(t.GetChild(i), into);
    }

    private static int CountTree(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }

    private enum Hook { Created, Enabled, FirstFrame, Frame, AfterFrame, Disabled, Destroyed, Pause, Resume, Quit }

    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.AfterFrame: c.OnAfterFrame(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
                case Hook.Pause: c.OnApplicationPause(true); break;
                case Hook.Resume: c.OnApplicationPause(false); break;
                case Hook.Quit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) when (!Faults.Rethrow)
        {
            Faults.Report(e, $"{c.GetType().Name} on {c.SceneObject.Name} ({hook})");
        }
    }
}
