using System.Diagnostics;
using Raylib_cs;

namespace PumpWash.Desktop;

/// <summary>The UI's font: found on the machine and loaded into an atlas that keeps each pixel's distance outside its glyph.</summary>
public static unsafe class OutlinedFont
{
    public const int AtlasSize = 96;
    // Room around each glyph in the atlas, in atlas pixels: the widest outline it can draw (about a sixth of the letter height).
    public const int GlyphPadding = 18;

    /// <summary>
    /// The font's glyphs and their atlas, with room around every glyph and, beside each pixel's coverage,
    /// its distance outside the glyph: an outline of any width up to the padding is drawn in the same pass
    /// as the text. The atlas comes as RGBA rows, cut below its last glyph (<see cref="Loaded"/>); the
    /// font has no texture of its own yet.
    /// </summary>
    public static Loaded? Load(string path)
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x2026, 0x20AC, 0x2022, 0x2191, 0x2193, 0x2192, 0x2190 });
        var data = File.ReadAllBytes(path);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = cps)
            glyphs = Raylib.LoadFontData(file, data.Length, AtlasSize, points, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (recs != null) Raylib.MemFree(recs);
            return null;
        }
        var height = 0;
        for (var g = 0; g < cps.Length; g++)
            height = Math.Max(height, (int)MathF.Ceiling(recs[g].Y + recs[g].Height) + GlyphPadding);
        height = Math.Min(height, atlas.Height);
        // Gray and alpha pairs: the gray (white from raylib) becomes the distance, coded 255 at the glyph
        // down to 0 at the padding's width, and goes into the three colour channels.
        var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        var coverage = new byte[atlas.Width * height];
        for (var i = 0; i < coverage.Length; i++) coverage[i] = pixels[i * 2 + 1];
        var distance = DistanceField.Outside(coverage, atlas.Width, height);
        var rgba = new byte[coverage.Length * 4];
        for (var i = 0; i < coverage.Length; i++)
        {
            var d = (byte)(255f * (1f - MathF.Min(distance[i], GlyphPadding) / GlyphPadding) + 0.5f);
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = d;
            rgba[i * 4 + 3] = coverage[i];
        }
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = cps.Length,
            GlyphPadding = GlyphPadding,
            Recs = recs,
            Glyphs = glyphs,
        };
        var width = atlas.Width;
        Raylib.UnloadImage(atlas);
        return new Loaded(font, rgba, width, height);
    }

    /// <summary>A font's glyphs and its atlas as RGBA rows.</summary>
    public readonly record struct Loaded(Font Font, byte[] Pixels, int Width, int Height);

    /// <summary>Frees what <see cref="Load"/> gave a font, its texture aside.</summary>
    public static void UnloadGlyphs(Font font)
    {
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
    }

    /// <summary>A bold sans-serif TrueType font of this machine: fontconfig's choice, else the usual places.</summary>
    public static string? FindPath()
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("DejaVu Sans:bold");
            using var process = Process.Start(info);
            if (process != null)
            {
                var output = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (output.Length > 0 && File.Exists(output) &&
                    (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return output;
            }
        }
        catch (Exception)
        {
            // No fontconfig on this machine: try the usual places.
        }
        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
            "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
            "C:\\Windows\\Fonts\\arialbd.ttf",
        };
        foreach (var path in known)
            if (File.Exists(path)) return path;
        return null;
    }
}
