using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Shell;

/// <summary>
/// Base of the scene's managers: the one live component of class <typeparamref name="T"/> is reachable
/// through <see cref="Instance"/>. A second one destroys its own object at creation.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    /// <summary>The registered manager of class T, or null.</summary>
    public static T? Instance { get; private set; }

    // Registration is sealed here so no manager can forget it; start-up work goes into Initialize.
    protected sealed override void OnCreated()
    {
        var registered = Instance;
        if (registered != null && registered.IsAlive)
        {
            Log.Error("Duplicate subclass of type " + typeof(T).Name + "! eliminating " + SceneObject.Name +
                      " while preserving " + registered.SceneObject.Name);
            Scene.Destroy(SceneObject);
            return;
        }
        Instance = (T)this;
        Initialize();
    }

    protected sealed override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        OnManagerDestroyed();
    }

    /// <summary>Runs once, at creation, on the instance that registered.</summary>
    public virtual void Initialize() { }

    /// <summary>Lets a manager let go of what it subscribed to (events outside its own object).</summary>
    protected virtual void OnManagerDestroyed() { }
}
