namespace PumpWash.Platform.Scenes;

/// <summary>
/// A named builder of a fresh scene-object tree: the prototype that spawns copy. The builder gets
/// the new root (already named after the template) and adds children and components, setting their
/// fields as a designer would. Creation hooks run after the builder has finished.
/// <para>
/// A template may instead be given a preparation: the costly work its copies share (meshes, pictures),
/// done once and yielding the builder. It runs at the first spawn, or earlier on a worker thread when
/// <see cref="PrepareInBackground"/> is called, so that spawn does not stall a frame. A preparation
/// touches no scene: it only makes data.
/// </para>
/// </summary>
public sealed class SceneTemplate
{
    private readonly object gate = new();
    private Action<SceneObject>? build;
    private Func<Action<SceneObject>>? prepare;
    private Task<Action<SceneObject>>? preparing;

    public SceneTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public SceneTemplate(string name, Func<Action<SceneObject>> prepare)
    {
        Name = name;
        this.prepare = prepare;
    }

    public string Name { get; }

    /// <summary>Whether a spawn can build at once, without preparing first.</summary>
    public bool IsPrepared
    {
        get
        {
            lock (gate) return build != null || preparing is { IsCompletedSuccessfully: true };
        }
    }

    /// <summary>Starts the preparation on a worker thread, if there is one still to do.</summary>
    public void PrepareInBackground()
    {
        lock (gate)
        {
            if (build != null || preparing != null || prepare == null) return;
            preparing = Task.Run(prepare);
        }
    }

    internal void Build(SceneObject root) => Builder()(root);

    private Action<SceneObject> Builder()
    {
        Task<Action<SceneObject>>? running;
        lock (gate)
        {
            if (build != null) return build;
            running = preparing;
        }
        // Prepared here, or waited for when a worker is already at it; a failed worker is tried again here.
        Action<SceneObject> made;
        try
        {
            made = running != null ? running.GetAwaiter().GetResult() : prepare!();
        }
        catch when (running != null)
        {
            made = prepare!();
        }
        lock (gate)
        {
            build = made;
            prepare = null;
            preparing = null;
        }
        return made;
    }

    public override string ToString() => Name;
}
