using System.Collections;
using PumpWash.Platform.Time;

namespace PumpWash.Platform.Scenes;

/// <summary>
/// A behaviour or data record attached to a scene object.
///
/// One frame (<see cref="Scene.Step"/>) always runs in this order:
///   1. the clock advances;
///   2. key events, then finger events, since the last frame are delivered;
///   3. <see cref="OnFirstFrame"/> of components that became active before this frame, in creation order;
///   4. <see cref="OnFrame"/> of active, enabled components;
///   5. frame routines resume whose wait is over;
///   6. timers fire whose time has come;
///   7. tweens advance and their callbacks run;
///   8. <see cref="OnAfterFrame"/> (billboards, anything that follows the camera);
///   9. destructions requested during the frame take effect, children first.
///
/// <see cref="OnCreated"/> runs the first time the object is active in the hierarchy (during the
/// spawn for an active template), followed by <see cref="OnEnabled"/>. Structural changes made while
/// the scene walks its lists are queued and applied at fixed points, never mid-loop.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal bool created;
    internal bool firstFrameDone;
    internal bool enabledNotified;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int creationOrder;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public string Name => SceneObject.Name;

    /// <summary>Live until the end of the frame in which it (or its object) was destroyed.</summary>
    public bool IsAlive => !destroyed && SceneObject.IsAlive;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Set before the component is attached, the value takes effect when it is.
            if (SceneObject != null) Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    // Lifecycle hooks, in the order they can first run.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }
    protected internal virtual void OnApplicationQuit() { }

    // Shortcuts that read naturally inside game components.
    protected FrameClock Clock => Scene.Clock;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a frame routine owned by this component's object; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Scene.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    public void Destroy(SceneObject obj) => Scene.Destroy(obj);

    public void Destroy(Component component) => Scene.Destroy(component);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}
