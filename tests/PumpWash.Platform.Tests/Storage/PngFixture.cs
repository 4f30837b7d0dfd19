/*
 * Assembles PNG files in memory for the decoder tests. Build asks a callback for channel values,
 * lets WriteImage pack and filter them into rows, once for a plain image or once per non-empty
 * interlace pass, then compresses the rows and frames them as chunks. WithHeader and FromRows skip
 * the sampling and take a header or finished rows from the caller, which is how malformed files
 * are made; Header supplies the header body for them. Chunk puts the length and checksum around a
 * body, so a wrong value inside still travels in a well-formed chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PumpWash.Platform.Tests.Storage;

/// <summary>
/// Builds PNG files of any colour type, depth and filter the way other tools write them, so the
/// reader is tried on more than what the game's own writer produces.
/// </summary>
internal static class PngFixture
{
    /// <summary>
    /// The seven Adam7 passes: pass p takes the pixels at PassX[p] + n * PassDx[p] across and
    /// PassY[p] + n * PassDy[p] down. Pass 1, for example, takes columns 4, 12, 20 of rows 0, 8,
    /// 16.
    /// </summary>
    private static readonly int[] PassX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] PassDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] PassDy = [8, 8, 8, 4, 4, 2, 2];

    /// <summary>A PNG whose channel values come from <paramref name="sample"/>(x, y, channel).</summary>
    public static byte[] Build(int width, int height, int colorType, int depth, Func<int, int, int, int> sample,
        bool interlaced = false, byte[]? palette = null, byte[]? transparency = null)
    {
        // A palette pixel is one index, hence one channel. Type 6 falls into the last arm, as does
        // an unknown type.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        if (!interlaced)
        {
            WriteImage(raw, width, height, channels, depth, (x, y, c) => sample(x, y, c));
        }
        else
        {
            for (var p = 0; p < 7; p++)
            {
                // Rounding up counts the columns the pass touches: at width 13, pass 1 gets (13 -
                // 4 + 8 - 1) / 8 = 2, columns 4 and 12.
                var w = (width - PassX[p] + PassDx[p] - 1) / PassDx[p];
                var h = (height - PassY[p] + PassDy[p] - 1) / PassDy[p];
                // A pass without pixels adds nothing to the stream. With zero width, WriteImage
                // would still emit a filter byte for each row and shift all that follows.
                if (w <= 0 || h <= 0) continue;
                var pass = p;
                WriteImage(raw, w, h, channels, depth,
                    (x, y, c) => sample(PassX[pass] + x * PassDx[pass], PassY[pass] + y * PassDy[pass], c));
            }
        }

        var compressed = new MemoryStream();
        // Disposing the compressor writes out its last block and checksum, so it must end before
        // the bytes are taken below.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)depth;
        header[9] = (byte)colorType;
        header[12] = interlaced ? (byte)1 : (byte)0;

        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        // A text chunk that a reader has to step over to reach the image.
        Chunk(file, "tEXt", "Comment\0made by a test"u8.ToArray());
        // The palette must come before the transparency, and both before the image data.
        if (palette != null) Chunk(file, "PLTE", palette);
        if (transparency != null) Chunk(file, "tRNS", transparency);
        // Split the data over two chunks, as many writers do.
        var data = compressed.ToArray();
        // The cut falls at any point of the compressed stream, so a reader has to join the bodies
        // before inflating them.
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A file with one chunk's body and checksum written as given, for damaged-header cases.</summary>
    public static byte[] WithHeader(byte[] header)
    {
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Chunk computes the checksum from this body, so it matches even for absurd fields and a
        // refusal has to come from the values themselves.
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A file whose image data is exactly the given rows (filter bytes included).</summary>
    public static byte[] FromRows(byte[] header, byte[] rows)
    {
        var compressed = new MemoryStream();
        // The rows are compressed as they come, with no filtering here, so the caller puts a
        // filter byte ahead of each row.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The sizes are unsigned so that values above int.MaxValue can be written, and no field is
    /// checked.
    /// </summary>
    public static byte[] Header(uint width, uint height, byte depth, byte colorType, byte interlace = 0)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        header[8] = depth;
        header[9] = colorType;
        header[12] = interlace;
        return header;
    }

    /// <summary>Rows packed at the depth, each with a different filter (None, Sub, Up, Average, Paeth in turn).</summary>
    private static void WriteImage(Stream output, int width, int height, int channels, int depth, Func<int, int, int, int> sample)
    {
        var bitsPerPixel = channels * depth;
        // Rows end on a whole byte: 13 pixels of 2 bits are 26 bits, so 4 bytes.
        var rowBytes = (width * bitsPerPixel + 7) / 8;
        // Filters look back one whole pixel, but at least one byte when several pixels share a
        // byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros on each call, so an interlace pass never predicts from the pass before
        // it.
        var previous = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            // A fresh array is needed: previous still refers to the last one, and the packing
            // below ORs into zeroed bytes.
            var row = new byte[rowBytes];
            var bit = 0;
            for (var x = 0; x < width; x++)
            for (var c = 0; c < channels; c++)
            {
                var v = sample(x, y, c);
                // Sixteen-bit samples go high byte first. Below 8 bits the first pixel takes the
                // highest bits: at depth 2 the third sample (bit = 4) is shifted by 2. A sample
                // too large for its depth would spill into its neighbours.
                if (depth == 16) { row[bit / 8] = (byte)(v >> 8); row[bit / 8 + 1] = (byte)v; }
                else if (depth == 8) row[bit / 8] = (byte)v;
                else row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                bit += depth;
            }
            var filter = y % 5;
            output.WriteByte((byte)filter);
            for (var i = 0; i < rowBytes; i++)
            {
                // Neighbours are the unfiltered bytes, which a reader has already restored at this
                // point; those outside the image count as 0.
                int left = i >= bpp ? row[i - bpp] : 0, up = y > 0 ? previous[i] : 0, upLeft = i >= bpp && y > 0 ? previous[i - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    _ => PaethPredictor(left, up, upLeft),
                };
                // The difference wraps modulo 256: 5 - 10 is stored as 251, and adding 10 back
                // gives 5 again.
                output.WriteByte((byte)(row[i] - predictor));
            }
            previous = row;
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int PaethPredictor(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the body alone, while the checksum covers type and body. The type must be
    /// four ASCII characters, since the body is copied in at offset 4.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typed, 0);
        body.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit: it starts from all ones and is
    /// inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
