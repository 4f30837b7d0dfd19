/*
 * Checks the paintable layer that starts as a copy of a base texture and is then cleared, replaced
 * or reset as a whole. Each test makes a part through PaintFixture, calls one of these operations,
 * and reads the result from the live layer or from a readable copy. The change count must follow
 * each operation, because it measures the layer's alpha against the base. Some tests also check
 * the region marked dirty and whether the renderer still draws the layer.
 */
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Tests.Painting;

public class PaintableTextureTests
{
    [Fact]
    public void Creation_WithBaseTexture_StartsAsACopyOfIt()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 32);

        Assert.NotSame(part.BaseTexture, part.Current);
        // The pixel arrays must be separate as well as the textures; with a shared array, painting
        // would alter the base that changes are measured against.
        Assert.NotSame(part.BaseTexture!.Image.Pixels, part.Current.Image.Pixels);
        Assert.Equal(part.BaseTexture.Image.Pixels, part.Current.Image.Pixels);
        Assert.Equal((32, 32), (part.Width, part.Height));
        Assert.Equal(0f, part.GetComponent<ChangeCounter>()!.Ratio);
    }

    // Tint, the expected alpha and red of a texel whose base is (120, 80, *, 255), and the ratio after the clear.
    [Theory]
    [InlineData(1f, 1f, 0f, 0, 120, 1f)]        // the finished look: base colours, fully transparent
    [InlineData(1f, 1f, 1f, 255, 120, 0f)]
    [InlineData(1f, 1f, 0.5f, 128, 120, 1f)]
    [InlineData(0.5f, 1f, 1f, 255, 60, 0f)]     // colour alone never counts as a change
    [InlineData(1f, 1f, 0.98f, 250, 120, 0f)]   // within the threshold
    public void Clear_BaseTextureWithTint_FillsEveryTexelAndRecounts(float r, float g, float a, int alpha, int red, float ratio)
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 16);
        // Takes the region left from creation, so the one read after the clear comes from the
        // clear alone.
        part.Current.TakeDirtyRegion(out _, out _, out _, out _);

        part.Clear(part.BaseTexture, new Color(r, g, 1f, a));

        var copy = part.GetReadableCopy();
        for (var i = 0; i < copy.Pixels.Length; i += 4)
        {
            // Tint multiplies the base and the result is rounded: 255 * 0.5 = 127.5 gives 128, and
            // 255 * 0.98 = 249.9 gives 250, which is 5 levels off the base and still no change.
            Assert.Equal(alpha, copy.Pixels[i + 3]);
            Assert.Equal(red, copy.Pixels[i]);
        }
        Assert.Equal(ratio, part.GetComponent<ChangeCounter>()!.Ratio);
        Assert.True(part.Current.TakeDirtyRegion(out var x, out var y, out var w, out var h));
        // A clear touches the full layer, so the dirty region must span it from corner to corner.
        Assert.Equal((0, 0, 16, 16), (x, y, w, h));
    }

    [Fact]
    public void Clear_ToTransparent_LeavesTheLayerOutOfTheDrawingUntilItIsFilledAgain()
    {
        var scene = TestWorld.NewScene();
        // 5 x 5 texels: more than a whole number of wide words, so the last texel takes the narrow path.
        var part = PaintFixture.Part(scene, size: 5, dirt: PaintFixture.Dirt(5, 5, (x, y) => (byte)(40 * x + y)));
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        Assert.Same(part.Current, renderer.Overlay);

        part.Clear(part.BaseTexture, new Color(1f, 1f, 1f, 0f));

        // A fully transparent layer adds nothing to the picture, so the renderer is left without
        // an overlay.
        Assert.Null(renderer.Overlay);
        var basePixels = part.BaseTexture!.Image.Pixels;
        var pixels = part.GetReadableCopy().Pixels;
        // Only alpha goes to zero; the colour bytes keep their base values.
        for (var i = 0; i < pixels.Length; i++) Assert.Equal(i % 4 == 3 ? 0 : basePixels[i], pixels[i]);
        // The first column's dirt is too faint to count: its loss is no change.
        Assert.Equal((20, 20), (PaintFixture.CountChanged(part), part.ChangedTexels));
        part.ClearToDefaults();
        // Restoring the dirt must attach the same layer to the renderer again, or the part would
        // go on looking clean.
        Assert.Same(part.Current, renderer.Overlay);
        Assert.Equal(0, part.ChangedTexels);
    }

    [Fact]
    public void ClearToDefaults_AfterCleaning_RestoresTheBaseTexture()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 16);
        part.Clear(null, Color.Clear);

        part.ClearToDefaults();

        // The bytes must match exactly, colour included, although the clear before it took no
        // texture to copy from.
        Assert.Equal(part.BaseTexture!.Image.Pixels, part.GetReadableCopy().Pixels);
        Assert.Equal(0f, part.GetComponent<ChangeCounter>()!.Ratio);
    }

    [Fact]
    public void Clear_OtherTexture_TakesItsContentTimesTheTint()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 8);
        var other = new Texture(8, 8);
        // White leaves the tint itself as the expected product, whatever the base texture holds.
        other.Image.Fill(new Color(1f, 1f, 1f, 1f));

        part.Clear(other, new Color(0.2f, 0.4f, 0.6f, 0.8f));

        // Rounded to two decimals, because the colour passes through 8-bit channels: 0.2 is stored
        // as 51 and read back as 51 / 255.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), Round(part.GetReadableCopy().GetPixel(3, 5)));
    }

    [Fact]
    public void Replace_ThenReadableCopy_RoundTripsTheImage()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 16);
        // x * 16 + y gives each of the 256 texels its own alpha from 0 to 255, so a swapped or
        // shifted texel would show.
        var saved = PaintFixture.Dirt(16, 16, (x, y) => (byte)(x * 16 + y)).Image;

        part.Replace(saved, Color.White);
        var copy = part.GetReadableCopy();
        copy.Pixels[3] = 77; // a copy the caller may change freely

        // The first texel is skipped because its alpha in the copy was just set to 77; the next
        // check shows that the layer still has the saved value there.
        Assert.Equal(saved.Pixels.AsSpan(4).ToArray(), copy.Pixels.AsSpan(4).ToArray());
        Assert.Equal(saved.Pixels[3], part.Current.Image.Pixels[3]);
        Assert.Equal(PaintFixture.CountChanged(part), part.GetComponent<ChangeCounter>()!.ChangedTexels);
    }

    [Fact]
    public void Replace_ImageOfAnotherSize_IsResampledToTheLayer()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 4);
        // Four distinct colours, so each 2 x 2 block of the 4 x 4 layer can be traced to one
        // source texel. A blend between neighbours would fail the comparison.
        var small = new Image(2, 2);
        small.SetPixel(0, 0, new Color(1, 0, 0, 1));
        small.SetPixel(1, 0, new Color(0, 1, 0, 1));
        small.SetPixel(0, 1, new Color(0, 0, 1, 1));
        small.SetPixel(1, 1, new Color(1, 1, 1, 0));

        part.Replace(small, Color.White);

        Assert.Equal((4, 4), (part.Width, part.Height));
        var copy = part.GetReadableCopy();
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Assert.Equal(small.GetPixel(x / 2, y / 2), copy.GetPixel(x, y));
        // One source texel is transparent and fills 4 of the 16 layer texels. The other three
        // differ from the dirt in colour alone and do not count.
        Assert.Equal(0.25f, part.GetComponent<ChangeCounter>()!.Ratio);
    }

    [Fact]
    public void Replace_WithoutBaseTexture_AdoptsTheImageSize()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("Bare");
        var part = obj.AddComponent<PaintableTexture>();

        // Without a base the layer is a single transparent texel, so Current can be read before an
        // image is given.
        Assert.Equal((1, 1), (part.Width, part.Height));
        Assert.Equal(0, part.Current.Image.Pixels[3]);

        part.Replace(PaintFixture.Dirt(8, 4).Image, Color.White);

        // With no base to fix the size, the layer takes that of the image; in the test above, a
        // part with a base keeps its own size and resamples.
        Assert.Equal((8, 4), (part.Width, part.Height));
        Assert.Equal(255, part.Current.Image.Pixels[3]);
    }

    [Fact]
    public void BaseTexture_SetAfterCreation_ResetsTheLayerToIt()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene, size: 8);
        part.Clear(null, Color.Clear);

        // Assigning a new base discards the cleared 8 x 8 layer and starts a 16 x 16 one, so no
        // earlier change is left in the count.
        part.BaseTexture = PaintFixture.Dirt(16, 16);

        Assert.Equal((16, 16), (part.Width, part.Height));
        Assert.Equal(part.BaseTexture.Image.Pixels, part.Current.Image.Pixels);
        Assert.Equal(0f, part.GetComponent<ChangeCounter>()!.Ratio);
    }

    private static Color Round(Color c) => new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));
}
