#:project ../src/PumpWash.Platform/PumpWash.Platform.csproj
#:property PublishAot=false
// Small steps of the release and CI scripts that need the game's own code or no extra Debian package:
//   icon SIZE FILE           write the game's icon as a PNG
//   zip DIR FILE             pack a folder (its name included) into a zip archive
//   check-screenshot FILE    fail unless the PNG is a real picture: not one flat colour, mostly opaque
using System.IO.Compression;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

return args switch
{
    ["icon", var size, var file] => WriteIcon(int.Parse(size), file),
    ["zip", var dir, var file] => Zip(dir, file),
    ["check-screenshot", var file] => CheckScreenshot(file),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: release-tool.cs icon SIZE FILE | zip DIR FILE | check-screenshot FILE");
    return 2;
}

static int WriteIcon(int size, string file)
{
    File.WriteAllBytes(file, Png.Encode(GameIcon.Paint(size)));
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
