namespace PumpWash.Desktop;

/// <summary>
/// Places rectangles in rows of an area, first fit, each one's corner and size rounded up to a multiple
/// of the alignment, so a rectangle's smaller levels stay its own down to the alignment's level.
/// </summary>
internal sealed class AtlasShelves
{
    private readonly int left, right, bottom, align;
    private readonly List<Shelf> shelves = new();
    private int nextTop;

    private sealed class Shelf(int top, int height, int x)
    {
        public readonly int Top = top;
        public int Height = height;
        public int X = x;
    }

    public AtlasShelves(int left, int top, int width, int height, int align)
    {
        this.left = RoundUp(left, align);
        right = left + width;
        bottom = top + height;
        this.align = align;
        nextTop = RoundUp(top, align);
    }

    /// <summary>Finds room for a rectangle; false when the area has none left for it.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        var w = RoundUp(width, align);
        var h = RoundUp(height, align);
        for (var i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            var last = i == shelves.Count - 1;
            // The last row may grow to a taller rectangle while the area has room below it.
            var fits = h <= shelf.Height || (last && shelf.Top + h <= bottom);
            if (!fits || shelf.X + w > right) continue;
            if (last && h > shelf.Height)
            {
                nextTop += h - shelf.Height;
                shelf.Height = h;
            }
            x = shelf.X;
            y = shelf.Top;
            shelf.X += w;
            return true;
        }
        if (left + w > right || nextTop + h > bottom)
        {
            x = y = 0;
            return false;
        }
        shelves.Add(new Shelf(nextTop, h, left + w));
        x = left;
        y = nextTop;
        nextTop += h;
        return true;
    }

    public static int RoundUp(int value, int multiple) => (value + multiple - 1) / multiple * multiple;
}
