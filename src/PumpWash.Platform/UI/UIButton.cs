using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>
/// A clickable element: a finger that goes down and comes up on it clicks it (on the way up). It takes
/// clicks over its whole rectangle, interactable or not, so a greyed-out button still keeps a tap from
/// reaching the board; only an interactable one fires. The pressed and disabled looks are drawn by the
/// renderer from <see cref="IsPressed"/> and <see cref="IsInteractableInHierarchy"/>.
/// </summary>
public sealed class UIButton : Component
{
    /// <summary>Whether a click does anything.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>A finger is down on the button.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Scale of the button (and what is on it) while pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Tint over the button and what is on it while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f);

    /// <summary>Tint over the button and what is on it while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.9f);

    /// <summary>Set by scene data; runs before the <see cref="Clicked"/> listeners.</summary>
    public Action? OnClick { get; set; }

    public event Action? Clicked;

    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableInHierarchy(SceneObject);

    /// <summary>Clicks the button as a finger would: nothing happens unless it is interactable and active.</summary>
    public void Click()
    {
        if (!IsInteractableInHierarchy) return;
        Invoke(OnClick);
        Invoke(Clicked);
    }

    /// <summary>The nearest enabled button on the object or above it.</summary>
    public static UIButton? Above(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is UIButton { Enabled: true } b) return b;
        }
        return null;
    }

    private void Invoke(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e) when (!Scene.Faults.Rethrow)
        {
            Scene.Faults.Report(e, $"click on {Name}");
        }
    }
}
