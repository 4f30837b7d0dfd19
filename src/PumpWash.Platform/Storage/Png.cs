/*
 * Turns images into PNG bytes and PNG bytes back into RGBA8 images, entirely in memory. Encoding
 * filters the rows, deflates them and wraps the result in checksummed chunks. Decoding walks the
 * chunks first, collecting header, palette, transparency and compressed data, and only then
 * inflates, undoes the row filters and converts samples to pixels. The header drives that second
 * half: the inflated size, the filter distance and the interlace pass sizes are derived from it,
 * and they have to agree with each other. Faults are reported either as a reason with a null
 * result or as an exception that the public decoder turns into one.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Storage;

/// <summary>
/// PNG files for the game's images. Writing is tuned for the board saves (RGBA, Sub filter, fastest
/// deflate): a painted 512x512 texture is written every minute and at every pause. Reading accepts
/// what a player's or designer's tool may produce (every colour type, 1 to 16 bits, interlaced or
/// not, palette transparency) and returns null for anything damaged or too large instead of throwing.
/// </summary>
public static class Png
{
    /// <summary>Widest and tallest image read; larger ones are refused before any pixel memory is taken.</summary>
    public const int MaxDimension = 8192;

    /// <summary>
    /// Kept a little above what deflate can really reach, so a legitimate image of one flat colour
    /// is not refused; a value under that limit would reject such files.
    /// </summary>
    private const long MaxDeflateRatio = 1100;

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// Eight tables of 256 entries laid end to end; entry n of table k sits at k * 256 + n.
    /// </summary>
    private static readonly uint[] CrcTable = BuildCrcTable();

    // ---- writing ----------------------------------------------------------------------------

    public static byte[] Encode(Image image)
    {
        var width = image.Width;
        var height = image.Height;
        var stride = width * 4;
        var src = image.Pixels;

        // One filter byte per row, then the row with the Sub filter: cheap, and it turns the
        // smooth gradients of dirt textures into small numbers that deflate well.
        var filtered = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var rowStart = y * stride;
            var o = y * (stride + 1);
            // Filter type 1 is Sub. The increment leaves o on the first data byte of the row,
            // which the loops below rely on.
            filtered[o++] = 1;
            var first = Math.Min(4, stride);
            // The first pixel has no left neighbour, so its four bytes are stored as they are.
            for (var i = 0; i < first; i++) filtered[o + i] = src[rowStart + i];
            // The difference wraps modulo 256 and the reader's addition wraps back: 10 after 250
            // is stored as 16, and 250 + 16 gives 10 again. It is taken from the unfiltered
            // source, as the filter requires.
            for (var i = 4; i < stride; i++) filtered[o + i] = (byte)(src[rowStart + i] - src[rowStart + i - 4]);
        }

        using var idat = new MemoryStream(filtered.Length / 2 + 64);
        // The compressor must be disposed before the length is read, because disposing writes its
        // last block and checksum. Leaving the memory stream open keeps its Length readable
        // afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(filtered);

        var idatLength = (int)idat.Length;
        // Each chunk costs 12 bytes besides its data: length, type and checksum, four each. With
        // 1000 compressed bytes that is 8 + 25 + 1012 + 12 = 1057, and the array is filled
        // exactly.
        var output = new byte[Signature.Length + (12 + 13) + (12 + idatLength) + 12];
        var span = output.AsSpan();
        Signature.CopyTo(span);
        var at = Signature.Length;

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        at = WriteChunk(span, at, "IHDR"u8, header);
        // The stream's buffer is usually longer than what was written, so it is cut to the written
        // length.
        at = WriteChunk(span, at, "IDAT"u8, idat.GetBuffer().AsSpan(0, idatLength));
        WriteChunk(span, at, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output;
    }

    /// <summary>
    /// Writes one chunk at the given offset and returns the offset just after it, which is where
    /// the next one starts: a 13-byte header written at 8 returns 33.
    /// </summary>
    private static int WriteChunk(Span<byte> output, int at, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        BinaryPrimitives.WriteInt32BigEndian(output[at..], data.Length);
        type.CopyTo(output[(at + 4)..]);
        data.CopyTo(output[(at + 8)..]);
        // The checksum covers type and data but not the length field. It is computed from the
        // output itself, so both copies have to come first.
        var crc = Crc(output.Slice(at + 4, 4 + data.Length));
        BinaryPrimitives.WriteUInt32BigEndian(output[(at + 8 + data.Length)..], crc);
        return at + 12 + data.Length;
    }

    // ---- reading ----------------------------------------------------------------------------

    /// <summary>The image in a PNG file, or null when the data is not a PNG this reader can trust.</summary>
    public static Image? Decode(ReadOnlySpan<byte> data) => Decode(data, out _);

    /// <summary>As <see cref="Decode(ReadOnlySpan{byte})"/>, with the reason when the result is null.</summary>
    public static Image? Decode(ReadOnlySpan<byte> data, out string? failure)
    {
        // Pixel-stage code may index or allocate freely on bad input because these exception types
        // end up as a failure reason here. A new exception type thrown below has to be added to
        // the filter, or it will escape to the caller.
        try
        {
            return DecodeOrThrow(data, out failure);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OverflowException
                                      or IndexOutOfRangeException or ArgumentException or OutOfMemoryException)
        {
            failure = "damaged data (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Structural faults return null with their own reason; damage met while inflating, unfiltering
    /// or converting may throw instead and is handled by the caller.
    /// </summary>
    private static Image? DecodeOrThrow(ReadOnlySpan<byte> data, out string? failure)
    {
        failure = null;
        if (data.Length < Signature.Length + 12 || !data[..Signature.Length].SequenceEqual(Signature))
        {
            failure = "not a PNG file";
            return null;
        }

        Header header = default;
        var haveHeader = false;
        var palette = ReadOnlySpan<byte>.Empty;
        var transparency = ReadOnlySpan<byte>.Empty;
        using var compressed = new MemoryStream();
        var ended = false;

        var at = Signature.Length;
        while (at + 12 <= data.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // The loop condition keeps the right side from going negative, so the cast is exact.
            // Comparing unsigned refuses a length such as 0xFFFFFFFF instead of reading it as -1,
            // and makes the later casts to int fit.
            if (length > (uint)(data.Length - at - 12)) { failure = "a chunk runs past the end of the file"; return null; }
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]);
            // Bit 5 of the first type letter is what makes it lower case, and PNG marks optional
            // chunks that way: "I" (0x49) is critical, "t" (0x74) is not. Unknown optional chunks
            // are skipped, unknown critical ones end the read.
            var critical = (type[0] & 0x20) == 0;
            if (critical && Crc(data.Slice(at + 4, 4 + (int)length)) != storedCrc)
            {
                failure = "checksum mismatch in a chunk";
                return null;
            }
            at += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                // With a header already present the parse is not run and failure is still null, so
                // the fallback text applies; otherwise the parser's own reason is kept.
                if (haveHeader || !TryReadHeader(body, out header, out failure)) { failure ??= "a second header"; return null; }
                haveHeader = true;
            }
            else if (!haveHeader) { failure = "the header is not the first chunk"; return null; }
            else if (type.SequenceEqual("PLTE"u8)) palette = body;
            else if (type.SequenceEqual("tRNS"u8)) transparency = body;
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { ended = true; break; }
            else if (critical) { failure = "an unknown critical chunk"; return null; }
        }
        if (!haveHeader) { failure = "no header"; return null; }
        if (!ended) { failure = "the file is cut off"; return null; }
        // Palette entries are three bytes each. Other colour types are not checked, since the
        // converter reads the palette only for type 3.
        if (header.ColorType == 3 && (palette.Length == 0 || palette.Length % 3 != 0))
        {
            failure = "a palette image without a usable palette";
            return null;
        }

        // The data of several IDAT chunks forms one deflate stream, which is why they were joined
        // before inflating.
        var raw = Inflate(compressed, header.RawSize);
        if (raw == null) { failure = "the image data is cut off"; return null; }

        // At the largest accepted size this is 8192 * 8192 * 4 = 268,435,456 bytes, which still
        // fits an int.
        var pixels = new byte[header.Width * header.Height * 4];
        var converter = new Converter(header, palette, transparency, pixels);
        if (header.Interlaced)
        {
            var offset = 0;
            // Each pass is stored as a small image of its own, with its own filter bytes and no
            // row above its first. Its rows are therefore unfiltered separately before being
            // scattered over the full picture.
            for (var pass = 0; pass < 7; pass++)
            {
                var (w, h) = header.PassSize(pass);
                // An empty pass occupies no bytes at all, not even filter bytes. RawSize skips the
                // same passes; if the two disagreed, every later offset would be wrong.
                if (w == 0 || h == 0) continue;
                var rowBytes = header.RowBytes(w);
                Unfilter(raw.AsSpan(offset, (rowBytes + 1) * h), rowBytes, h, header.FilterStride);
                converter.Rows(raw.AsSpan(offset), w, h, rowBytes, AdamX[pass], AdamY[pass], AdamDx[pass], AdamDy[pass]);
                offset += (rowBytes + 1) * h;
            }
        }
        else
        {
            var rowBytes = header.RowBytes(header.Width);
            Unfilter(raw, rowBytes, header.Height, header.FilterStride);
            converter.Rows(raw, header.Width, header.Height, rowBytes, 0, 0, 1, 1);
        }
        return new Image(header.Width, header.Height, pixels);
    }

    /// <summary>
    /// Returns exactly the expected number of bytes, or null when the stream ends early or the
    /// claimed size is implausible. Corrupt deflate data throws, and output beyond the expected
    /// size is not read.
    /// </summary>
    private static byte[]? Inflate(MemoryStream compressed, long expected)
    {
        // Deflate packs at most about 1032 bytes into one, so a few bytes of data that claim a huge image
        // are refused before its memory is taken (8192x8192 would be 256 MB for a 100-byte file).
        if (expected > (compressed.Length + 64) * MaxDeflateRatio) return null;
        var raw = new byte[expected];
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var filled = 0;
        // A decompressing stream may return fewer bytes than asked for, so one read is not enough;
        // zero means it has ended.
        while (filled < raw.Length)
        {
            var n = z.Read(raw, filled, raw.Length - filled);
            if (n == 0) return null;
            filled += n;
        }
        return raw;
    }

    /// <summary>
    /// Works in place, top to bottom and left to right, because each filter refers to bytes that
    /// must already be restored. The filter bytes stay where they are, and bpp is the distance in
    /// bytes to the pixel on the left, at least 1.
    /// </summary>
    private static void Unfilter(Span<byte> rows, int rowBytes, int height, int bpp)
    {
        // An empty span stands for the row of zeros that PNG assumes above the first row.
        var previous = Span<byte>.Empty;
        for (var y = 0; y < height; y++)
        {
            var filter = rows[y * (rowBytes + 1)];
            var row = rows.Slice(y * (rowBytes + 1) + 1, rowBytes);
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < rowBytes; i++) row[i] += row[i - bpp];
                    break;
                case 2:
                    if (!previous.IsEmpty) for (var i = 0; i < rowBytes; i++) row[i] += previous[i];
                    break;
                case 3:
                    for (var i = 0; i < rowBytes; i++)
                    {
                        var left = i >= bpp ? row[i - bpp] : 0;
                        var up = previous.IsEmpty ? 0 : previous[i];
                        // The sum is an int, so the average keeps its carry: 200 and 100 give 150.
                        row[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (var i = 0; i < rowBytes; i++)
                    {
                        var left = i >= bpp ? row[i - bpp] : 0;
                        var up = previous.IsEmpty ? 0 : previous[i];
                        var upLeft = i >= bpp && !previous.IsEmpty ? previous[i - bpp] : 0;
                        row[i] += Paeth(left, up, upLeft);
                    }
                    break;
                default:
                    throw new InvalidDataException("unknown row filter " + filter);
            }
            // This row now holds restored bytes, which is what the next row's filters are defined
            // on.
            previous = row;
        }
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to left + up - upper left. For 50, 60
    /// and 40 the estimate is 70, the distances are 20, 10 and 30, and 60 is returned. Ties go to
    /// left, then up; another order would restore different bytes than the encoder filtered.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return (byte)a;
        return pb <= pc ? (byte)b : (byte)c;
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> body, out Header header, out string? failure)
    {
        header = default;
        failure = null;
        if (body.Length != 13) { failure = "a damaged header"; return false; }
        // Read unsigned so that a size with its top bit set is very large and refused, not
        // negative.
        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width == 0 || height == 0 || width > MaxDimension || height > MaxDimension)
        {
            failure = $"a size of {width}x{height} (at most {MaxDimension}x{MaxDimension} is read)";
            return false;
        }
        var depth = body[8];
        var colorType = body[9];
        // Only the combinations PNG defines pass. The later code depends on this: sub-byte samples
        // occur only with one channel, and palette indices stay at 8 bits or fewer.
        var allowed = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!allowed) { failure = $"colour type {colorType} with {depth} bits"; return false; }
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) { failure = "an unknown compression, filter or interlace method"; return false; }
        header = new Header((int)width, (int)height, depth, colorType, body[12] == 1);
        return true;
    }

    /// <summary>
    /// Start and step of each Adam7 pass: column i of a pass lands at AdamX + i * AdamDx in the
    /// full image, and rows likewise. Together the seven passes hit each pixel exactly once.
    /// </summary>
    private static readonly int[] AdamX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] AdamY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] AdamDx = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] AdamDy = [8, 8, 8, 4, 4, 2, 2];

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>Bytes between a byte and the same byte of the pixel to its left, for filtering.</summary>
        public int FilterStride => Math.Max(1, BitsPerPixel / 8);

        /// <summary>
        /// Rows are padded to whole bytes, hence the rounding up: 10 pixels of 1 bit take (10 + 7)
        /// / 8 = 2 bytes.
        /// </summary>
        public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);

        /// <summary>
        /// A division rounded up, counting the columns and rows that fall in the pass. In pass 1,
        /// which starts at column 4 with step 8, a width of 5 gives 8 / 8 = 1 column and a width of
        /// 3 gives 6 / 8 = 0.
        /// </summary>
        public (int Width, int Height) PassSize(int pass) =>
            ((Width - AdamX[pass] + AdamDx[pass] - 1) / AdamDx[pass], (Height - AdamY[pass] + AdamDy[pass] - 1) / AdamDy[pass]);

        /// <summary>
        /// The inflated size including one filter byte per row: 512x512 in RGBA8 is 2049 * 512 =
        /// 1,049,088 bytes.
        /// </summary>
        public long RawSize
        {
            get
            {
                if (!Interlaced) return (long)(RowBytes(Width) + 1) * Height;
                long total = 0;
                for (var pass = 0; pass < 7; pass++)
                {
                    var (w, h) = PassSize(pass);
                    if (w > 0 && h > 0) total += (long)(RowBytes(w) + 1) * h;
                }
                return total;
            }
        }
    }

    /// <summary>Turns unfiltered rows of any colour type and depth into RGBA8 pixels.</summary>
    private readonly ref struct Converter(Header header, ReadOnlySpan<byte> palette, ReadOnlySpan<byte> transparency, byte[] pixels)
    {
        private readonly Header header = header;
        private readonly ReadOnlySpan<byte> palette = palette;
        private readonly ReadOnlySpan<byte> transparency = transparency;
        private readonly byte[] pixels = pixels;

        /// <summary>
        /// Writes a block of rows to the pixels at x0 + x * dx and y0 + y * dy. A plain image
        /// passes 0 and 1 for these; an interlace pass gives its own start and step. The input must
        /// already be unfiltered.
        /// </summary>
        public void Rows(ReadOnlySpan<byte> raw, int width, int height, int rowBytes, int x0, int y0, int dx, int dy)
        {
            var depth = header.BitDepth;
            if (header.ColorType == 6 && depth == 8 && dx == 1 && dy == 1 && x0 == 0)
            {
                // The game's own files: rows are already RGBA8.
                for (var y = 0; y < height; y++)
                    raw.Slice(y * (rowBytes + 1) + 1, rowBytes).CopyTo(pixels.AsSpan((y0 + y) * header.Width * 4));
                return;
            }
            for (var y = 0; y < height; y++)
            {
                var row = raw.Slice(y * (rowBytes + 1) + 1, rowBytes);
                var outRow = (y0 + y * dy) * header.Width;
                for (var x = 0; x < width; x++)
                {
                    // In pass 1 of a 16-pixel-wide image, the pixel at x = 1, y = 1 goes to row 8,
                    // column 12, so o is (128 + 12) * 4 = 560.
                    var o = (outRow + x0 + x * dx) * 4;
                    switch (header.ColorType)
                    {
                        case 6 when depth == 8:
                            pixels[o] = row[x * 4]; pixels[o + 1] = row[x * 4 + 1]; pixels[o + 2] = row[x * 4 + 2]; pixels[o + 3] = row[x * 4 + 3];
                            break;
                        case 6:
                            // Samples of 16 bits are stored high byte first, and only that byte is
                            // kept, hence the even offsets.
                            pixels[o] = row[x * 8]; pixels[o + 1] = row[x * 8 + 2]; pixels[o + 2] = row[x * 8 + 4]; pixels[o + 3] = row[x * 8 + 6];
                            break;
                        case 2:
                        {
                            var b = depth / 8 * 3;
                            var step = depth / 8;
                            pixels[o] = row[x * b]; pixels[o + 1] = row[x * b + step]; pixels[o + 2] = row[x * b + 2 * step];
                            // The comparison uses the stored bytes, so two 16-bit colours that
                            // differ only in their low bytes are still told apart.
                            pixels[o + 3] = IsTransparentRgb(row.Slice(x * b, b)) ? (byte)0 : (byte)255;
                            break;
                        }
                        case 4:
                        {
                            var b = depth / 8 * 2;
                            var grey = row[x * b];
                            pixels[o] = grey; pixels[o + 1] = grey; pixels[o + 2] = grey; pixels[o + 3] = row[x * b + depth / 8];
                            break;
                        }
                        case 0:
                        {
                            var sample = Sample(row, x, depth);
                            // Small depths are stretched over the full range: 2-bit samples 0 to 3
                            // become 0, 85, 170 and 255. At 8 bits the formula changes nothing.
                            var grey = depth == 16 ? (byte)(sample >> 8) : (byte)(sample * 255 / ((1 << depth) - 1));
                            // The transparent grey is given at the file's own depth, so it is
                            // compared with the sample before scaling.
                            var transparent = transparency.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(transparency) == sample;
                            pixels[o] = grey; pixels[o + 1] = grey; pixels[o + 2] = grey; pixels[o + 3] = transparent ? (byte)0 : (byte)255;
                            break;
                        }
                        default: // palette
                        {
                            var index = Sample(row, x, depth);
                            // A palette of 16 colours has 48 bytes: index 15 ends at byte 47 and
                            // passes, index 16 would end at 50 and is refused.
                            if (index * 3 + 2 >= palette.Length) throw new InvalidDataException("a palette index past the palette");
                            pixels[o] = palette[index * 3]; pixels[o + 1] = palette[index * 3 + 1]; pixels[o + 2] = palette[index * 3 + 2];
                            // The transparency list may be shorter than the palette; colours past
                            // its end are opaque.
                            pixels[o + 3] = index < transparency.Length ? transparency[index] : (byte)255;
                            break;
                        }
                    }
                }
            }
        }

        /// <summary>
        /// The transparent colour is stored as three 16-bit values whatever the depth, so 8-bit
        /// pixels are compared with the low bytes at 1, 3 and 5. With fewer than six bytes no
        /// colour counts as transparent.
        /// </summary>
        private bool IsTransparentRgb(ReadOnlySpan<byte> pixel)
        {
            if (transparency.Length < 6) return false;
            if (pixel.Length == 3)
                return transparency[1] == pixel[0] && transparency[3] == pixel[1] && transparency[5] == pixel[2];
            return pixel.SequenceEqual(transparency[..6]);
        }

        private static int Sample(ReadOnlySpan<byte> row, int x, int depth)
        {
            switch (depth)
            {
                case 8: return row[x];
                case 16: return (row[x * 2] << 8) | row[x * 2 + 1];
                default:
                    var bit = x * depth;
                    // The leftmost pixel sits in the highest bits. For x = 5 at 2 bits, bit is 10,
                    // so byte 1 is read and shifted by 8 - 2 - 2 = 4. Depths 1, 2 and 4 divide 8,
                    // so a sample does not straddle two bytes.
                    var shift = 8 - depth - (bit & 7);
                    return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
            }
        }
    }

    // ---- checksums --------------------------------------------------------------------------

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        // Slicing by eight: the same CRC-32, eight bytes per step (a 4 MB file is checked in about 2 ms).
        var t = CrcTable;
        var c = 0xFFFFFFFFu;
        var i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            // The running value is folded into the first four bytes only. Read little-endian, the
            // lowest byte of lo is the earliest one; seven bytes follow it in the step, so it uses
            // table 7, while the last byte uses table 0.
            var lo = BinaryPrimitives.ReadUInt32LittleEndian(data[i..]) ^ c;
            var hi = BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            c = t[7 * 256 + (lo & 0xFF)] ^ t[6 * 256 + ((lo >> 8) & 0xFF)] ^ t[5 * 256 + ((lo >> 16) & 0xFF)] ^ t[4 * 256 + (lo >> 24)] ^
                t[3 * 256 + (hi & 0xFF)] ^ t[2 * 256 + ((hi >> 8) & 0xFF)] ^ t[256 + ((hi >> 16) & 0xFF)] ^ t[hi >> 24];
        }
        // The up to seven bytes left over go through table 0 one at a time.
        for (; i < data.Length; i++) c = t[(c ^ data[i]) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[8 * 256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight bitwise steps with the reflected CRC-32 polynomial, lowest bit first, matching
            // the right shifts in Crc.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        // Each further table advances the previous one's entry by one zero byte. Table 0 must be
        // complete beforehand, and slices must rise, since each is built from the one before it.
        for (var n = 0; n < 256; n++)
            for (var slice = 1; slice < 8; slice++)
                table[slice * 256 + n] = (table[(slice - 1) * 256 + n] >> 8) ^ table[table[(slice - 1) * 256 + n] & 0xFF];
        return table;
    }
}
