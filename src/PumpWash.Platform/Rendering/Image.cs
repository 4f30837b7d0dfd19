/*
 * Keeps a picture in one byte array, four bytes per pixel, converting to and from float colours at
 * each pixel access.
 */
namespace PumpWash.Platform.Rendering;

/// <summary>A CPU-side RGBA8 picture (row 0 at the top): readable copies, PNG files, generated textures.</summary>
public sealed class Image
{
    public Image(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        Width = width;
        Height = height;
        // A buffer passed in is kept without copying, so later writes to it by the caller show in
        // this image.
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        // In an image 4 wide, pixel (1, 2) starts at byte 36; x must stay below Width, or the
        // index lands in a later row.
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    /// <summary>
    /// Copies the bytes first, because the constructor would otherwise share them between both
    /// images.
    /// </summary>
    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone());
}
