namespace PumpWash.Platform.Scene;

/// <summary>
/// A named builder of a fresh scene-object tree: the prototype that spawns copy. The builder gets
/// the new root (already named after the template) and adds children and components, setting their
/// fields as a designer would. Creation hooks run after the builder has finished.
/// </summary>
public sealed class SceneTemplate
{
    private readonly Action<SceneObject> build;

    public SceneTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => Name;
}
