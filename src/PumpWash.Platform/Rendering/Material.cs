namespace PumpWash.Platform.Rendering;

/// <summary>How a mesh looks: a colour, an optional texture, lit or unlit, opaque or translucent.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture? Texture { get; set; }

    /// <summary>Shaded by the scene's directional light; unlit draws the flat colour.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended by alpha and drawn after opaque meshes, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A translucent mesh that still hides the labels behind it (a popup's panel): it writes depth.
    /// Opaque meshes always do.
    /// </summary>
    public bool HidesLabelsBehind { get; set; }

    /// <summary>Texture coordinates scroll by this many units per second (moving water).</summary>
    public System.Numerics.Vector2 UvScrollSpeed { get; set; }

    /// <summary>Added light, so a glowing part stays bright on its shaded side.</summary>
    public float Emission { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Texture = Texture, Lit = Lit, Transparent = Transparent, HidesLabelsBehind = HidesLabelsBehind, UvScrollSpeed = UvScrollSpeed,
        Emission = Emission,
    };

    public override string ToString() => Name;
}
