using PumpWash.Platform.UI;
using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>The GPU copy of every sprite the UI has shown, made the first time it shows.</summary>
internal sealed class UiTextures
{
    private readonly Dictionary<Sprite, Texture2D> textures = new();

    public Texture2D Of(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture)) return texture;
        // A screen coming up shows several pictures for the first time in one frame.
        var image = sprite.Image;
        texture = MipChain.Load(image.Pixels, image.Width, image.Height, out _);
        Raylib.SetTextureFilter(texture, GlInfo.MipmappedFilter);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[sprite] = texture;
        return texture;
    }

    public void Unload()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
