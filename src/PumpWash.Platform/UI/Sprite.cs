using System.Numerics;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.UI;

/// <summary>A named picture for the UI, with nine-slice borders in pixels (zero when it does not stretch).</summary>
public sealed class Sprite
{
    public Sprite(string name, Image image, SpriteBorder border = default)
    {
        Name = name;
        Image = image;
        Border = border;
    }

    public string Name { get; }

    public Image Image { get; }

    public SpriteBorder Border { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public Vector2 Size => new(Image.Width, Image.Height);

    public float Aspect => Image.Width / (float)Image.Height;

    public override string ToString() => Name;
}
