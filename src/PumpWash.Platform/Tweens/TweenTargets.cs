using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tweens;

/// <summary>What a tween belongs to and whether that is still alive: its transform, or a target object, component or value.</summary>
internal static class TweenTargets
{
    public static SceneObject? OwnerOf(object? target) => target switch
    {
        SceneObject o => o,
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };

    public static bool IsTargetAlive(TweenNode node) =>
        (node.Transform == null || node.Transform.SceneObject.IsAlive) && IsAlive(node.Target);

    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Transform t => t.SceneObject.IsAlive,
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    /// <summary>Whether a kill by <paramref name="target"/> concerns the node (a scene object stands for its transform and components).</summary>
    public static bool Matches(TweenNode node, object target)
    {
        if (ReferenceEquals(node.Target, target) || ReferenceEquals(node.Transform, target)) return true;
        if (target is not SceneObject obj) return false;
        return node.Transform?.SceneObject == obj || (node.Target is Component c && c.SceneObject == obj) ||
               (node.Target is Transform t && t.SceneObject == obj);
    }

    /// <summary>Whether the node touches a destroyed object or component.</summary>
    public static bool RefersTo(TweenNode node, object destroyed) =>
        ReferenceEquals(node.Target, destroyed) ||
        (node.Transform != null && ReferenceEquals(node.Transform.SceneObject, destroyed)) ||
        (node.Target is Transform t && ReferenceEquals(t.SceneObject, destroyed));
}
