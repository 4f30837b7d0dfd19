namespace PumpWash.Platform.Rendering;

/// <summary>
/// A texture the renderer draws: its pixels live on the CPU; the renderer uploads them the first time
/// and afterwards only the region marked dirty since its last upload (see <see cref="TakeDirtyRegion"/>).
/// </summary>
public sealed class Texture
{
    private int dirtyMinX, dirtyMinY, dirtyMaxX = -1, dirtyMaxY = -1;

    public Texture(Image image, string name = "")
    {
        Image = image;
        Name = name;
        MarkAllDirty();
    }

    public Texture(int width, int height, string name = "") : this(new Image(width, height), name) { }

    public string Name { get; set; }

    public Image Image { get; }

    public int Width => Image.Width;
    public int Height => Image.Height;

    /// <summary>Bumped on every change, so a renderer can tell a texture it has seen from one that moved on.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling; off gives crisp pixels.</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>Mark a rectangle of changed pixels (clamped to the texture).</summary>
    public void MarkDirty(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width - 1, x + width - 1);
        var y1 = Math.Min(Height - 1, y + height - 1);
        if (x1 < x0 || y1 < y0) return;
        if (dirtyMaxX < 0)
        {
            dirtyMinX = x0; dirtyMinY = y0; dirtyMaxX = x1; dirtyMaxY = y1;
        }
        else
        {
            dirtyMinX = Math.Min(dirtyMinX, x0); dirtyMinY = Math.Min(dirtyMinY, y0);
            dirtyMaxX = Math.Max(dirtyMaxX, x1); dirtyMaxY = Math.Max(dirtyMaxY, y1);
        }
        Version++;
    }

    public void MarkAllDirty() => MarkDirty(0, 0, Width, Height);

    /// <summary>The renderer takes the changed rectangle and clears it. False when nothing changed.</summary>
    public bool TakeDirtyRegion(out int x, out int y, out int width, out int height)
    {
        if (dirtyMaxX < 0) { x = y = width = height = 0; return false; }
        x = dirtyMinX; y = dirtyMinY;
        width = dirtyMaxX - dirtyMinX + 1; height = dirtyMaxY - dirtyMinY + 1;
        dirtyMaxX = dirtyMaxY = -1;
        return true;
    }
}
