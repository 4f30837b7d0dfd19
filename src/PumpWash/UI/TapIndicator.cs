using System.Numerics;
using PumpWash.Platform.Scene;

namespace PumpWash.UI;

/// <summary>Shows where the board was tapped. The effect itself comes with the HUD widgets.</summary>
public sealed class TapIndicator : Component
{
    public void Tap(Vector2 screenPosition)
    {
    }
}
