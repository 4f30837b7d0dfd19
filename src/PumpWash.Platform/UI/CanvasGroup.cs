using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>Fades everything under it (alphas of nested groups multiply) and can let clicks through or disable buttons.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathEx.Clamp01(value);
    }

    /// <summary>When false, nothing under the group takes clicks: fingers go through to what lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons under the group do nothing (they still block clicks).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent) a *= AlphaOn(t.SceneObject);
        return a;
    }

    /// <summary>Whether every enabled group on the object and above it lets buttons work.</summary>
    public static bool InteractableInHierarchy(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is CanvasGroup { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>The alpha of the enabled groups on this one object.</summary>
    public static float AlphaOn(SceneObject obj)
    {
        var a = 1f;
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup { Enabled: true } g) a *= g.alpha;
        return a;
    }

    /// <summary>Whether the enabled groups on this one object block raycasts.</summary>
    public static bool BlocksOn(SceneObject obj)
    {
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup { Enabled: true, BlocksRaycasts: false }) return false;
        return true;
    }
}
