using System.Numerics;
using PumpWash.Platform.UI;
using Raylib_cs;
using PColor = PumpWash.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using UiRect = PumpWash.Platform.UI.Rect;

namespace PumpWash.Desktop;

/// <summary>
/// Lays text out into the UI's quads: lines of letters and inline icons, aligned in a box, shrunk to fit,
/// with a shadow and an outline. With the outlined font the letters and their outline are one quad each
/// (see <see cref="UiShader"/>), and an icon is one quad of itself over its outline (see
/// <see cref="IconOutlines"/>); raylib's own font, and icons once those pictures reach their limit, get
/// their outline from eight copies of their silhouette around them.
/// </summary>
internal sealed unsafe class UiText
{
    private readonly UiAtlas atlas;
    private readonly IconOutlines outlines = new();
    private readonly int[] glyphIndex = new int[256];
    private readonly List<float> lineWidths = new();
    private Font font;
    private bool ownsFont;

    /// <summary>What a pass over a text draws: everything (its shadow, or an outline copy), icons' outline copies, icons with their outline, letters, or icons.</summary>
    private enum Pass { Shadow, SpriteOutline, OutlinedSprites, Letters, Sprites }

    public UiText(UiAtlas atlas) => this.atlas = atlas;

    /// <summary>The path of the TrueType font in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public bool Loaded { get; private set; }

    /// <summary>Finds and loads the font into the atlas, and makes the atlas (the first time; needs an open window).</summary>
    public void Load()
    {
        if (Loaded) return;
        Loaded = true;
        FontPath = OutlinedFont.FindPath();
        if (FontPath != null && OutlinedFont.Load(FontPath) is { } loaded)
        {
            font = loaded.Font;
            font.Texture = atlas.Create(loaded.Pixels, loaded.Width, loaded.Height);
            ownsFont = true;
        }
        else
        {
            FontPath = null;
            atlas.Create(null, 0, 0);
            font = Raylib.GetFontDefault();
        }
        for (var c = 0; c < glyphIndex.Length; c++) glyphIndex[c] = Raylib.GetGlyphIndex(font, c);
    }

    public void Unload()
    {
        // The texture is the atlas's.
        if (Loaded && ownsFont) OutlinedFont.UnloadGlyphs(font);
        Loaded = false;
        ownsFont = false;
    }

    /// <summary>Lays a text block out in <paramref name="box"/> (local space) under <paramref name="matrix"/>, at a window depth; false when it has no size.</summary>
    public bool Draw(UiBatch batch, UiLayer layer, IReadOnlyList<TextRun> runs, SpriteSet sprites, float size, TextAlignment alignment,
        UiRect box, bool shrink, float lineSpacing, PColor color, float outlineWidth, PColor outlineColor, Shadow? shadow,
        Matrix3x2 matrix, float alpha, float depth = 0f)
    {
        if (size <= 0f) return false;
        var widest = Measure(runs, sprites, size);
        var lineHeight = size * lineSpacing;
        var blockHeight = size + lineHeight * (lineWidths.Count - 1);
        var scale = 1f;
        if (shrink && widest > 0f && box.Width > 0f && box.Height > 0f)
            scale = MathF.Min(1f, MathF.Min(box.Width / widest, box.Height / blockHeight));
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight * scale) * 0.5f,
            _ => box.Y + box.Height - blockHeight * scale,
        };
        // Everything is laid out at the nominal size and scaled about the box's origin for shrinking.
        var pass = new TextPass(batch, layer, Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(0f, top) * matrix, depth,
            runs, sprites, size, lineHeight, column, box.X / scale, box.Width / scale);

        if (shadow != null)
        {
            var sc = shadow.Color.WithAlpha(shadow.Color.A * color.A);
            Lay(pass, shadow.Distance / scale, SceneRenderer.ToRl(sc), UiInk.Plain, Pass.Shadow);
        }
        var outlined = outlineWidth > 0f && outlineColor.A > 0.002f;
        var iconColor = SceneRenderer.ToRl(PColor.White.WithAlpha(alpha));
        if (outlined && ownsFont && HasSprites(runs) && outlines.HasRoom)
        {
            // Icons come with their outline, under the letters as their outline copies were; the outline's
            // own alpha goes into the picture and the fade into the quad.
            var unfaded = outlineColor.WithAlpha(alpha > 0.002f ? MathF.Min(1f, outlineColor.A / alpha) : 0f);
            pass = pass with { IconOutlineWidth = outlineWidth, IconOutline = SceneRenderer.ToRl(unfaded) };
            Lay(pass, Vector2.Zero, iconColor, UiInk.Plain, Pass.OutlinedSprites);
        }
        else if (outlined && (!ownsFont || HasSprites(runs)))
        {
            var oc = SceneRenderer.ToRl(outlineColor);
            for (var s = 0; s < 8; s++)
            {
                var angle = s * MathF.Tau / 8;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlineWidth;
                Lay(pass, offset, oc, UiInk.Plain, ownsFont ? Pass.SpriteOutline : Pass.Shadow);
            }
        }
        var ink = UiInk.Plain;
        if (ownsFont)
        {
            // The atlas holds each pixel's distance from the glyph: the outline comes with the letter.
            var atlasPerPixel = font.BaseSize / MathF.Max(0.01f, size * scale * MatrixScale(matrix));
            ink = new UiInk(atlasPerPixel, outlined ? outlineWidth * font.BaseSize / size : 0f, outlined ? SceneRenderer.ToRl(outlineColor) : default);
        }
        Lay(pass, Vector2.Zero, SceneRenderer.ToRl(color), ink, Pass.Letters);
        if (pass.IconOutlineWidth <= 0f) Lay(pass, Vector2.Zero, iconColor, UiInk.Plain, Pass.Sprites);
        return true;
    }

    /// <summary>
    /// The width of the widest line of a text at <paramref name="size"/> and, through <see cref="Lines"/>,
    /// how many lines it has.
    /// </summary>
    public float Measure(IReadOnlyList<TextRun> runs, SpriteSet sprites, float size)
    {
        lineWidths.Clear();
        var width = 0f;
        var fontScale = size / font.BaseSize;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                var sprite = sprites.Find(run.Value);
                if (sprite != null) width += size * 1.05f * sprite.Aspect + size * 0.12f;
                continue;
            }
            var s = run.Chars.Span;
            for (var i = 0; i < s.Length; i++)
            {
                int codepoint = s[i];
                if (codepoint == '\n')
                {
                    lineWidths.Add(width);
                    width = 0f;
                    continue;
                }
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                width += Advance(GlyphOf(codepoint)) * fontScale;
            }
        }
        lineWidths.Add(width);
        var widest = 0f;
        for (var i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
        return widest;
    }

    /// <summary>Lines of the text last measured.</summary>
    public int Lines => lineWidths.Count;

    private readonly record struct TextPass(UiBatch Batch, UiLayer Layer, Matrix3x2 Matrix, float Depth,
        IReadOnlyList<TextRun> Runs, SpriteSet Sprites, float Size, float LineHeight, int Column, float BoxLeft, float BoxWidth)
    {
        /// <summary>The outline icons are drawn with (layout units), 0 for none.</summary>
        public float IconOutlineWidth { get; init; }
        public RColor IconOutline { get; init; }
    }

    private void Lay(in TextPass p, Vector2 offset, RColor color, in UiInk ink, Pass pass)
    {
        var size = p.Size;
        var line = 0;
        var x = LineStart(line, p.Column, p.BoxLeft, p.BoxWidth);
        var y = 0f;
        var fontScale = size / font.BaseSize;
        var letters = font.Texture;
        for (var r = 0; r < p.Runs.Count; r++)
        {
            var run = p.Runs[r];
            if (run.IsSprite)
            {
                var sprite = p.Sprites.Find(run.Value);
                if (sprite == null) continue;
                var h = size * 1.05f;
                var w = h * sprite.Aspect;
                var gap = size * 0.06f;
                if (pass != Pass.Letters)
                {
                    var dest = new Rectangle(x + gap + offset.X, y + (size - h) * 0.5f + offset.Y, w, h);
                    if (pass == Pass.OutlinedSprites)
                    {
                        var unitsPerTexel = h / sprite.Height;
                        sprite = outlines.Of(sprite, p.IconOutlineWidth / unitsPerTexel, p.IconOutline, out var pad);
                        var grow = pad * unitsPerTexel;
                        dest = new Rectangle(dest.X - grow, dest.Y - grow, dest.Width + 2f * grow, dest.Height + 2f * grow);
                    }
                    var region = atlas.Of(sprite);
                    p.Batch.Quad(p.Layer, p.Matrix, dest, region.Uv, p.Depth, region.Texture, color, UiInk.Plain);
                }
                x += w + gap * 2f;
                continue;
            }
            var s = run.Chars.Span;
            for (var i = 0; i < s.Length; i++)
            {
                int codepoint = s[i];
                if (codepoint == '\n')
                {
                    line++;
                    x = LineStart(line, p.Column, p.BoxLeft, p.BoxWidth);
                    y += p.LineHeight;
                    continue;
                }
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                var g = GlyphOf(codepoint);
                if (codepoint != ' ' && codepoint != '\t' && pass is Pass.Shadow or Pass.Letters)
                {
                    // The glyph's rectangle in the atlas with its padding, placed by its offsets.
                    var rec = font.Recs[g];
                    var info = font.Glyphs[g];
                    float pad = font.GlyphPadding;
                    var dest = new Rectangle(x + offset.X + (info.OffsetX - pad) * fontScale, y + offset.Y + (info.OffsetY - pad) * fontScale,
                        (rec.Width + 2f * pad) * fontScale, (rec.Height + 2f * pad) * fontScale);
                    var uv = new Vector4((rec.X - pad) / letters.Width, (rec.Y - pad) / letters.Height,
                        (rec.X + rec.Width + pad) / letters.Width, (rec.Y + rec.Height + pad) / letters.Height);
                    p.Batch.Quad(p.Layer, p.Matrix, dest, uv, p.Depth, letters.Id, color, ink);
                }
                x += Advance(g) * fontScale;
            }
        }
    }

    private static bool HasSprites(IReadOnlyList<TextRun> runs)
    {
        for (var i = 0; i < runs.Count; i++)
            if (runs[i].IsSprite) return true;
        return false;
    }

    // How much a matrix scales lengths (the mean of its two axes).
    private static float MatrixScale(Matrix3x2 m) =>
        0.5f * (MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) + MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    private float LineStart(int line, int column, float boxLeft, float boxWidth)
    {
        var width = line < lineWidths.Count ? lineWidths[line] : 0f;
        return column switch
        {
            0 => boxLeft,
            1 => boxLeft + (boxWidth - width) * 0.5f,
            _ => boxLeft + boxWidth - width,
        };
    }

    private int GlyphOf(int codepoint) =>
        codepoint is >= 0 and < 256 ? glyphIndex[codepoint] : Raylib.GetGlyphIndex(font, codepoint);

    private float Advance(int glyph)
    {
        var info = font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
    }
}
