using PumpWash.Platform.Scenes;

namespace PumpWash.UI;

/// <summary>A panel of the canvas, shown and hidden as a whole by switching its object.</summary>
public class UIScreen : Component
{
    public bool isVisible;

    // Every screen starts hidden; only the UI manager shows one.
    protected override void OnCreated() => Hide();

    public virtual void Hide()
    {
        SceneObject.SetActive(false);
        isVisible = false;
    }

    public virtual void Show()
    {
        SceneObject.SetActive(true);
        isVisible = true;
    }
}
