namespace PumpWash.Platform.Scenes;

/// <summary>A node of the scene tree: a name, a transform, components and an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // Active itself and under active parents; kept current on SetActive and on reparenting, since every
    // component asks for it every frame.
    private bool activeInTree = true;
    internal bool destroyed;
    internal bool destroyQueued;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Physics layer 0..31 of the colliders on this object.</summary>
    public int Layer { get; set; }

    /// <summary>The template this object was spawned from (set on a spawn's root), so the pool can match copies.</summary>
    public SceneTemplate? Template { get; internal set; }

    public bool IsAlive => !destroyed;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInTree && !destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInTree();
        Scene.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        component.SceneObject = this;
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyed) return match;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].destroyed) results.Add(match);
    }

    /// <summary>This object's component of type T, else the first found depth first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object's component of type T, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Recomputes the active-in-tree flag here and below, after this object or its parent changed.</summary>
    internal void RefreshActiveInTree()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent == null || parent.SceneObject.activeInTree);
        if (now == activeInTree) return;
        activeInTree = now;
        // A child switched off itself keeps its flag whatever happens above it.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.activeSelf) child.RefreshActiveInTree();
        }
    }

    internal void RemoveDestroyedComponents() => components.RemoveAll(c => c.destroyed);

    public override string ToString() => Name;
}
