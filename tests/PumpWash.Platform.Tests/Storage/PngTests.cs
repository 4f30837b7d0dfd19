/*
 * Tests Png.Encode and Png.Decode in three ways. Noisy images must survive a round trip, files
 * built by PngFixture must decode to RGBA bytes worked out separately by Expect, and damaged files
 * must give null with a reason instead of an exception. ForeignFiles and DamagedFiles feed the
 * theories; in the former, the sample formula and the expected formula describe the same picture
 * and must be changed together.
 */
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Storage;

namespace PumpWash.Platform.Tests.Storage;

public class PngTests
{
    private static Image Noisy(int width, int height, int seed)
    {
        // A fixed seed gives the same image on each run, so a failure can be repeated.
        var random = new Random(seed);
        var image = new Image(width, height);
        // Alpha is random too, so the colour of fully transparent pixels has to survive as well.
        random.NextBytes(image.Pixels);
        return image;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    [InlineData(301, 123)]
    public void EncodeThenDecode_NoisyImage_GivesTheSamePixels(int width, int height)
    {
        var image = Noisy(width, height, width * 31 + height);

        var decoded = Png.Decode(Png.Encode(image));

        Assert.NotNull(decoded);
        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.Equal(image.Pixels, decoded.Pixels);
    }

    [Fact]
    public void Encode_FlatImage_CompressesWell()
    {
        var image = new Image(256, 256);
        image.Fill(new Color(0.4f, 0.3f, 0.2f, 1f));

        // The limit is 262144 / 50, or 5242 bytes.
        Assert.True(Png.Encode(image).Length < 256 * 256 * 4 / 50);
    }

    public static TheoryData<string, byte[], byte[]> ForeignFiles()
    {
        // Thirteen columns leave padding bits in the 1- and 2-bit rows and uneven interlace
        // passes; seven rows are enough to use all five filters in a plain image.
        const int w = 13, h = 7;
        var data = new TheoryData<string, byte[], byte[]>();

        // The largest sample is 12 * 19 + 6 = 234, so nothing wraps.
        data.Add("grey 8-bit", PngFixture.Build(w, h, 0, 8, (x, y, _) => x * 19 + y),
            Expect(w, h, (x, y) => Grey(x * 19 + y)));
        // Two-bit values are stretched to the full range by 85, so 3 becomes 255.
        data.Add("grey 2-bit", PngFixture.Build(w, h, 0, 2, (x, y, _) => (x + y) % 4),
            Expect(w, h, (x, y) => Grey((x + y) % 4 * 85)));
        // The transparent grey is the 16-bit value 5, found at x = 0, y = 5 alone. The pixels
        // above it also shrink to 0 in 8 bits but stay opaque, so the match has to be made on the
        // full 16 bits.
        data.Add("grey 16-bit with a transparent grey", PngFixture.Build(w, h, 0, 16, (x, y, _) => x * 5000 + y,
                transparency: [0, 5]),
            Expect(w, h, (x, y) => x == 0 && y == 5 ? [0, 0, 0, 0] : Grey((x * 5000 + y) >> 8)));
        data.Add("grey and alpha 8-bit", PngFixture.Build(w, h, 4, 8, (x, y, c) => c == 0 ? x * 10 : y * 30),
            Expect(w, h, (x, y) => [(byte)(x * 10), (byte)(x * 10), (byte)(x * 10), (byte)(y * 30)]));
        // The key is three 16-bit values, 3, 4 and 200. The pixel it matches loses its alpha but
        // keeps its colour.
        data.Add("rgb 8-bit with a transparent colour", PngFixture.Build(w, h, 2, 8, (x, y, c) => c == 0 ? x : c == 1 ? y : 200,
                transparency: [0, 3, 0, 4, 0, 200]),
            Expect(w, h, (x, y) => [(byte)x, (byte)y, 200, x == 3 && y == 4 ? (byte)0 : (byte)255]));
        // The largest sample is 48206, so the mask changes nothing and the expected formula can do
        // without it.
        data.Add("rgb 16-bit", PngFixture.Build(w, h, 2, 16, (x, y, c) => (x * 4000 + c * 100 + y) & 0xFFFF),
            Expect(w, h, (x, y) => [(byte)((x * 4000 + y) >> 8), (byte)((x * 4000 + 100 + y) >> 8), (byte)((x * 4000 + 200 + y) >> 8), 255]));
        data.Add("rgba 16-bit", PngFixture.Build(w, h, 6, 16, (x, y, c) => c * 16000 + x * 256 + y),
            Expect(w, h, (x, y) => [(byte)((x * 256 + y) >> 8), (byte)((16000 + x * 256 + y) >> 8), (byte)((32000 + x * 256 + y) >> 8), (byte)((48000 + x * 256 + y) >> 8)]));
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // The transparency list is shorter than the palette: entry 1 gets alpha 128, and entries 2
        // and 3, which it does not reach, are opaque.
        data.Add("palette 4-bit with alpha", PngFixture.Build(w, h, 3, 4, (x, y, _) => (x + 2 * y) % 4,
                palette: palette, transparency: [255, 128]),
            Expect(w, h, (x, y) =>
            {
                var i = (x + 2 * y) % 4;
                return [palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], i == 1 ? (byte)128 : (byte)255];
            }));
        // Both formulas wrap at 256: the last pixel's alpha is 84 + 78 + 150 = 312, stored as 56.
        data.Add("rgba 8-bit interlaced", PngFixture.Build(w, h, 6, 8, (x, y, c) => (x * 7 + y * 13 + c * 50) & 255, interlaced: true),
            Expect(w, h, (x, y) => [(byte)(x * 7 + y * 13), (byte)(x * 7 + y * 13 + 50), (byte)(x * 7 + y * 13 + 100), (byte)(x * 7 + y * 13 + 150)]));
        // On this chequerboard the first five passes hold nothing but index 0 and the sixth
        // nothing but index 1, so pixels put in the wrong pass show up at once.
        data.Add("palette 1-bit interlaced", PngFixture.Build(w, h, 3, 1, (x, y, _) => (x ^ y) & 1, interlaced: true,
                palette: [0, 0, 0, 255, 255, 255]),
            Expect(w, h, (x, y) => ((x ^ y) & 1) == 1 ? [255, 255, 255, 255] : [0, 0, 0, 255]));
        return data;
    }

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void Decode_FileOfAnotherTool_GivesItsPixelsAsRgba(string kind, byte[] file, byte[] expected)
    {
        var image = Png.Decode(file);

        // The case name is the message, so a failure tells which file was refused.
        Assert.True(image != null, kind);
        Assert.Equal(expected, image.Pixels);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // Noise hardly compresses, so image data fills most of the file and the byte in the middle
        // belongs to it.
        var good = Png.Encode(Noisy(40, 30, 5));
        var flipped = (byte[])good.Clone();
        flipped[good.Length / 2] ^= 0x55;
        // The end chunk is 12 bytes: length, type and checksum, with no body. In the palette case
        // three bytes make one colour while the indices run up to 3, and row filter 9 lies outside
        // the defined range 0 to 4.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a png", "hello, this is text and not an image at all"u8.ToArray() },
            { "cut off half way", good[..(good.Length / 2)] },
            { "cut off before the end chunk", good[..(good.Length - 12)] },
            { "a flipped byte in the data", flipped },
            { "only the signature", good[..8] },
            { "too wide", PngFixture.WithHeader(PngFixture.Header(100_000, 10, 8, 6)) },
            { "too tall", PngFixture.WithHeader(PngFixture.Header(10, uint.MaxValue, 8, 6)) },
            { "zero size", PngFixture.WithHeader(PngFixture.Header(0, 0, 8, 6)) },
            { "rgb at 4 bits", PngFixture.WithHeader(PngFixture.Header(4, 4, 4, 2)) },
            { "an unknown colour type", PngFixture.WithHeader(PngFixture.Header(4, 4, 8, 5)) },
            { "an unknown interlace method", PngFixture.WithHeader(PngFixture.Header(4, 4, 8, 6, 2)) },
            { "data shorter than the size", PngFixture.WithHeader(PngFixture.Header(64, 64, 8, 6)) },
            { "palette image without a palette", PngFixture.Build(4, 4, 3, 8, (_, _, _) => 0) },
            { "palette index past the palette", PngFixture.Build(4, 4, 3, 8, (x, _, _) => x, palette: [1, 2, 3]) },
            { "unknown row filter", PngFixture.FromRows(PngFixture.Header(1, 1, 8, 6), [9, 1, 2, 3, 4]) },
        };
        var random = new Random(9);
        var garbage = new byte[5000];
        random.NextBytes(garbage);
        data.Add("garbage", garbage);
        // The first garbage array is already in the data by reference, so the signature goes into
        // a copy, over its first 8 bytes.
        var garbageAfterSignature = (byte[])garbage.Clone();
        good[..8].CopyTo(garbageAfterSignature, 0);
        data.Add("garbage after the signature", garbageAfterSignature);
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Decode_DamagedFile_ReturnsNullWithAReason(string kind, byte[] file)
    {
        var image = Png.Decode(file, out var failure);

        Assert.True(image == null, kind);
        // The caller must be told why, so null alone is not enough.
        Assert.False(string.IsNullOrEmpty(failure));
    }

    /// <summary>
    /// The cast keeps the low 8 bits, so 16-bit greys are shifted down before the call.
    /// </summary>
    private static byte[] Grey(int v) => [(byte)v, (byte)v, (byte)v, 255];

    /// <summary>
    /// Lays the pixels out row by row, four bytes each: at width 13, pixel (2, 1) starts at byte
    /// 60. The callback must return exactly four bytes, or it would run into the next pixel or
    /// leave zeros.
    /// </summary>
    private static byte[] Expect(int width, int height, Func<int, int, byte[]> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixel(x, y).CopyTo(rgba, (y * width + x) * 4);
        return rgba;
    }
}
