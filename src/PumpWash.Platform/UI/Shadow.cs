using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>Draws a darker copy of the element's image or text, offset under it.</summary>
public sealed class Shadow : Component
{
    /// <summary>Offset of the copy in the element's local units (y down: positive is lower).</summary>
    public Vector2 Distance { get; set; } = new(6f, 8f);

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.35f);
}
