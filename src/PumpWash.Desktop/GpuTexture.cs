using Raylib_cs;
using static Raylib_cs.Raylib;
using GameTexture = PumpWash.Platform.Rendering.Texture;

namespace PumpWash.Desktop;

/// <summary>
/// One texture on the GPU with its smaller levels. A changing texture (a dirt layer while the water
/// runs) keeps a CPU copy of its levels and sends only the rectangle that changed, at every level:
/// rebuilding the whole chain is the costliest call of a frame on a software driver.
/// </summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public Texture2D Texture;
    public bool Filtered;
    public int LastUsedFrame;
    private MipChain? chain;
    private byte[] staging = [];

    public GpuTexture(GameTexture source)
    {
        // A new object brings six textures in one frame. The chain is kept for the rectangles sent later.
        Texture = MipChain.Load(source.Image.Pixels, source.Width, source.Height, out var levels);
        chain = levels;
        SetTextureWrap(Texture, TextureWrap.Repeat);
        Filtered = !source.Filtered; // forces the filter below
        source.TakeDirtyRegion(out _, out _, out _, out _);
        ApplyFilter(source);
    }

    /// <summary>Sends what changed since the last call and follows the texture's filter setting.</summary>
    public void Refresh(GameTexture source)
    {
        if (source.TakeDirtyRegion(out var x, out var y, out var w, out var h))
        {
            var pixels = source.Image.Pixels;
            Upload(0, pixels, source.Width, x, y, w, h);
            if (GlTextureLevels.Available && Texture.Mipmaps > 1)
            {
                chain ??= new MipChain(pixels, source.Width, source.Height, Texture.Mipmaps);
                chain.Update(pixels, x, y, w, h, this);
            }
            else if (Texture.Mipmaps > 1)
            {
                GenTextureMipmaps(ref Texture);
            }
        }
        ApplyFilter(source);
    }

    private void ApplyFilter(GameTexture source)
    {
        if (Filtered == source.Filtered) return;
        Filtered = source.Filtered;
        SetTextureFilter(Texture, source.Filtered ? GlInfo.MipmappedFilter : TextureFilter.Point);
    }

    /// <summary>Copies a rectangle of an RGBA level (rows of <paramref name="levelWidth"/> texels) to the GPU.</summary>
    internal void Upload(int level, byte[] pixels, int levelWidth, int x, int y, int w, int h)
    {
        var rowBytes = w * 4;
        var size = rowBytes * h;
        if (staging.Length < size) staging = new byte[Math.Max(size, staging.Length * 2)];
        var stride = levelWidth * 4;
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(pixels, (y + row) * stride + x * 4, staging, row * rowBytes, rowBytes);
        fixed (byte* data = staging)
        {
            if (level == 0) UpdateTextureRec(Texture, new Rectangle(x, y, w, h), data);
            else GlTextureLevels.Write(Texture.Id, level, x, y, w, h, data);
        }
    }

    public void Dispose()
    {
        if (Texture.Id != 0) UnloadTexture(Texture);
        Texture = default;
    }
}
