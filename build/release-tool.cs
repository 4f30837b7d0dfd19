#:project ../src/PumpWash.Platform/PumpWash.Platform.csproj
#:property PublishAot=false
// Small steps of the release and CI scripts that need the game's own code or no extra Debian package:
//   icon SIZE FILE           write the game's icon as a PNG
//   ico FILE                 the icon for a Windows executable (PNG pictures, 16 to 256 pixels)
//   icns FILE                the icon for a macOS application bundle (PNG pictures, 32 to 512 pixels)
//   zip DIR FILE             pack a folder (its name included) into a zip archive
//   check-screenshot FILE    fail unless the PNG is a real picture: not one flat colour, mostly opaque
using System.IO.Compression;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

return args switch
{
    ["icon", var size, var file] => WriteIcon(int.Parse(size), file),
    ["ico", var file] => WriteIco(file),
    ["icns", var file] => WriteIcns(file),
    ["zip", var dir, var file] => Zip(dir, file),
    ["check-screenshot", var file] => CheckScreenshot(file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: release-tool.cs icon SIZE FILE | ico FILE | icns FILE | zip DIR FILE | check-screenshot FILE");
    return 2;
}

static int WriteIcon(int size, string file)
{
    File.WriteAllBytes(file, Png.Encode(GameIcon.Paint(size)));
    return 0;
}

// An ICO file: a directory of entries, each a whole PNG file (read by Windows since Vista).
static int WriteIco(string file)
{
    int[] sizes = [16, 32, 48, 64, 256];
    var pngs = sizes.Select(size => Png.Encode(GameIcon.Paint(size))).ToArray();
    using var w = new BinaryWriter(File.Create(file));
    w.Write((ushort)0);
    w.Write((ushort)1);
    w.Write((ushort)sizes.Length);
    var offset = 6 + 16 * sizes.Length;
    for (var i = 0; i < sizes.Length; i++)
    {
        w.Write((byte)(sizes[i] % 256)); // 0 stands for 256
        w.Write((byte)(sizes[i] % 256));
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write((ushort)1);
        w.Write((ushort)32);
        w.Write(pngs[i].Length);
        w.Write(offset);
        offset += pngs[i].Length;
    }
    foreach (var png in pngs) w.Write(png);
    return 0;
}

// An ICNS file: big-endian chunks, each a PNG picture under its size's type code.
static int WriteIcns(string file)
{
    (string Type, int Size)[] kinds = [("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
    var chunks = kinds.Select(k => (k.Type, Png: Png.Encode(GameIcon.Paint(k.Size)))).ToArray();
    using var w = new BinaryWriter(File.Create(file));
    void Tag(string type, int length)
    {
        w.Write(System.Text.Encoding.ASCII.GetBytes(type));
        w.Write(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(length));
    }
    Tag("icns", 8 + chunks.Sum(c => 8 + c.Png.Length));
    foreach (var (type, png) in chunks)
    {
        Tag(type, 8 + png.Length);
        w.Write(png);
    }
    return 0;
}

static int Zip(string dir, string file)
{
    File.Delete(file);
    ZipFile.CreateFromDirectory(dir, file, CompressionLevel.Optimal, includeBaseDirectory: true);
    return 0;
}

static int CheckScreenshot(string file)
{
    var image = File.Exists(file) ? Png.Decode(File.ReadAllBytes(file), out var failure) : null;
    if (image == null)
    {
        Console.Error.WriteLine($"{file}: no readable screenshot");
        return 1;
    }
    // A frame that drew nothing is one clear colour; a broken 3D or UI pass leaves few colours.
    var colours = new HashSet<int>();
    var opaque = 0;
    var px = image.Pixels;
    for (var i = 0; i < px.Length; i += 4)
    {
        colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        if (px[i + 3] == 255) opaque++;
    }
    var pixels = px.Length / 4;
    var ok = colours.Count >= 256 && opaque * 10 >= pixels * 9;
    Console.WriteLine($"{file}: {image.Width}x{image.Height}, {colours.Count} colours, {100.0 * opaque / pixels:F0}% opaque: {(ok ? "a picture" : "blank or broken")}");
    return ok ? 0 : 1;
}
