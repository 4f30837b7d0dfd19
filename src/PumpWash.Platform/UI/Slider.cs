using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>A bar that shows a value 0..1 through the fill amount of its fill image.</summary>
public sealed class Slider : Component
{
    private float value;
    private UIImage? fillImage;

    public UIImage? FillImage
    {
        get => fillImage;
        set { fillImage = value; Apply(); }
    }

    public float Value
    {
        get => value;
        set { this.value = MathEx.Clamp01(value); Apply(); }
    }

    protected internal override void OnCreated() => Apply();

    private void Apply()
    {
        if (fillImage != null) fillImage.FillAmount = value;
    }
}
