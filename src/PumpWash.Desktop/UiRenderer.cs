using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using Raylib_cs;
using PColor = PumpWash.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using UiRect = PumpWash.Platform.UI.Rect;

namespace PumpWash.Desktop;

/// <summary>
/// Draws the scene's world labels and canvases over the 3D frame, in the layer order: world labels
/// (farthest first, depth tested against the 3D pass), floating texts, then every active canvas by sort
/// order, each element in hierarchy order with its canvas-group alpha. What the canvas draws over a label
/// is put into the depth buffer before the labels, so no label shows through it. Every element is drawn
/// in its own local space under its local-to-screen matrix, so scale and rotation need nothing special. Outlined
/// letters take one pass (see <see cref="TextShader"/>). Call between BeginDrawing and EndDrawing, after
/// the 3D pass, which leaves its depth in the window.
/// </summary>
public sealed unsafe class UiRenderer
{
    private readonly Dictionary<Sprite, Texture2D> textures = new();
    private readonly int[] glyphIndex = new int[256];
    private readonly List<float> lineWidths = new();
    private readonly List<LabelDraw> labelDraws = new();
    private Font font;
    private bool fontReady;
    private bool ownsFont;
    private Shader textShader;
    private int outlineColorLocation = -1, outlineWidthLocation = -1, softnessLocation = -1;
    private float pixelScale = 1f;   // raylib drawing units per scene screen pixel

    private readonly record struct LabelDraw(WorldLabel Label, float Depth, Vector2 Point, float Size, Rectangle Bounds);

    // Window depths (0 nearest) of the layers over the 3D world: what the canvas draws, then floating
    // texts; labels standing in the world keep their own depth behind both. Raylib moves each quad it
    // draws a hair nearer (a few thousandths over a label), which these gaps allow for.
    private const float CanvasDepth = 0.0001f;
    private const float FloatingDepth = 0.005f;
    private const float NearestWorldLabelDepth = 0.01f;
    private bool masking;

    /// <summary>What a pass over a text draws: everything (its shadow, or an outline copy), icons' outline copies, letters, or icons.</summary>
    private enum Pass { Shadow, SpriteOutline, Letters, Sprites }

    public UiRenderer()
    {
    }

    /// <summary>Text blocks (world labels and canvas texts) the last <see cref="Draw"/> drew.</summary>
    public int LabelsDrawn { get; private set; }

    /// <summary>The path of the TrueType font in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    public void Draw(Scene scene)
    {
        var system = scene.Services.Find<UISystem>();
        LabelsDrawn = 0;
        if (system == null) return;
        EnsureFont();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var screen = scene.ScreenSize;
        pixelScale = screen.X > 0f ? Raylib.GetScreenWidth() / screen.X : 1f;

        // A label never shows through a later layer: the canvas's elements over a label go into the
        // depth buffer first, over the 3D pass's depth, and labels are depth tested against both. The
        // rest of the canvas would only cost a pass over its pixels.
        var canvases = system.CanvasesInDrawOrder;
        CollectWorldLabels(scene, system);
        if (labelDraws.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            masking = true;
            Rlgl.Begin(DrawQuads);
            DrawCanvases(canvases);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            masking = false;
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableDepthMask();
            DrawWorldLabels();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }

        DrawCanvases(canvases);
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawCanvases(IReadOnlyList<Canvas> canvases)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.GetComponent<RectTransform>();
            if (root == null || !root.SceneObject.ActiveInHierarchy) continue;
            DrawTree(root, 1f, PColor.White, Matrix3x2.CreateScale(pixelScale));
        }
    }

    private const int DrawQuads = 7;

    /// <summary>A rectangle of the canvas over a label, written into the depth buffer only (inside Begin/End of quads).</summary>
    private void MaskQuad(UiRect local, Matrix3x2 matrix)
    {
        var z = -CanvasDepth;
        var a = Vector2.Transform(new Vector2(local.X, local.Y), matrix);
        var b = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), matrix);
        var c = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), matrix);
        var d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (!CoversLabel(min, max)) return;
        Rlgl.Vertex3f(a.X, a.Y, z);
        Rlgl.Vertex3f(b.X, b.Y, z);
        Rlgl.Vertex3f(c.X, c.Y, z);
        Rlgl.Vertex3f(d.X, d.Y, z);
    }

    private bool CoversLabel(Vector2 min, Vector2 max)
    {
        for (var i = 0; i < labelDraws.Count; i++)
        {
            var r = labelDraws[i].Bounds;
            if (min.X < r.X + r.Width && max.X > r.X && min.Y < r.Y + r.Height && max.Y > r.Y) return true;
        }
        return false;
    }

    public void Unload()
    {
        foreach (var texture in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
        if (fontReady && ownsFont) Raylib.UnloadFont(font);
        if (textShader.Id != 0) Raylib.UnloadShader(textShader);
        textShader = default;
        fontReady = false;
        ownsFont = false;
    }

    // ---- canvas elements ---------------------------------------------------------------------

    private void DrawTree(RectTransform rect, float alpha, PColor tint, Matrix3x2 extra)
    {
        var obj = rect.SceneObject;
        if (!obj.ActiveSelf || !rect.Enabled) return;
        alpha *= CanvasGroup.AlphaOn(obj);
        if (alpha <= 0.002f) return;

        var button = obj.GetComponent<UIButton>();
        if (button is { Enabled: true })
        {
            if (!button.IsInteractableInHierarchy) tint *= button.DisabledTint;
            else if (button.IsPressed)
            {
                tint *= button.PressedTint;
                var pivot = Vector2.Transform(Vector2.Zero, rect.LocalToScreenMatrix * extra);
                extra *= Matrix3x2.CreateScale(button.PressedScale, pivot);
            }
        }

        var matrix = rect.LocalToScreenMatrix * extra;
        var shadow = obj.GetComponent<Shadow>();
        if (shadow is { Enabled: false }) shadow = null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage { Enabled: true } image:
                    DrawImage(image, rect, matrix, alpha, tint, shadow);
                    break;
                case TextLabel { Enabled: true } label:
                    DrawLabel(label, rect, matrix, alpha, tint, shadow);
                    break;
            }
        }

        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child != null) DrawTree(child, alpha, tint, extra);
        }
    }

    private void DrawImage(UIImage image, RectTransform rect, Matrix3x2 matrix, float alpha, PColor tint, Shadow? shadow)
    {
        var color = image.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f) return;
        var local = rect.LocalRect;
        var sprite = image.Sprite;
        if (sprite != null && image.PreserveAspect)
        {
            var aspect = sprite.Aspect;
            var w = MathF.Min(local.Width, local.Height * aspect);
            var h = w / aspect;
            local = new UiRect(local.X + (local.Width - w) * 0.5f, local.Y + (local.Height - h) * 0.5f, w, h);
        }
        var fill = image.FillAmount;
        if (fill <= 0f) return;
        if (masking)
        {
            MaskQuad(new UiRect(local.X, local.Y, local.Width * fill, local.Height), matrix);
            return;
        }

        if (shadow != null)
        {
            var sc = shadow.Color.WithAlpha(shadow.Color.A * color.A);
            DrawImageAt(image, sprite, Offset(local, shadow.Distance), fill, matrix, sc);
        }
        DrawImageAt(image, sprite, local, fill, matrix, color);
    }

    private void DrawImageAt(UIImage image, Sprite? sprite, UiRect local, float fill, Matrix3x2 matrix, PColor color)
    {
        var c = ToRaylib(color);
        if (sprite == null)
        {
            PushMatrix(matrix);
            Raylib.DrawRectangleRec(new Rectangle(local.X, local.Y, local.Width * fill, local.Height), c);
            Rlgl.PopMatrix();
            return;
        }
        var texture = TextureOf(sprite);
        if (image.IsSliced)
        {
            // A partly filled sliced bar shrinks, keeping its rounded ends.
            var b = sprite.Border;
            var scale = image.BorderScale > 0f ? image.BorderScale : 1f;
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
                Left = b.Left, Top = b.Top, Right = b.Right, Bottom = b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            PushMatrix(Matrix3x2.CreateScale(scale) * matrix);
            Raylib.DrawTextureNPatch(texture, info,
                new Rectangle(local.X / scale, local.Y / scale, local.Width * fill / scale, local.Height / scale), Vector2.Zero, 0f, c);
            Rlgl.PopMatrix();
            return;
        }
        PushMatrix(matrix);
        var source = new Rectangle(0, 0, sprite.Width * fill, sprite.Height);
        Raylib.DrawTexturePro(texture, source, new Rectangle(local.X, local.Y, local.Width * fill, local.Height), Vector2.Zero, 0f, c);
        Rlgl.PopMatrix();
    }

    private void DrawLabel(TextLabel label, RectTransform rect, Matrix3x2 matrix, float alpha, PColor tint, Shadow? shadow)
    {
        var color = label.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f || label.Runs.Count == 0) return;
        if (masking)
        {
            MaskQuad(rect.LocalRect, matrix);
            return;
        }
        var outline = label.OutlineColor * tint;
        outline = outline.WithAlpha(outline.A * alpha);
        DrawText(label.Runs, label.SpriteSet, label.FontSize, label.Alignment, rect.LocalRect, label.ShrinkToFit,
            label.LineSpacing, color, label.OutlineWidth, outline, shadow, matrix, alpha);
    }

    // ---- world labels ------------------------------------------------------------------------

    private void CollectWorldLabels(Scene scene, UISystem system)
    {
        labelDraws.Clear();
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsAlive) return;
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var cameraPosition = camera.Transform.Position;
        var labels = system.WorldLabels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsActiveAndEnabled || label.Runs.Count == 0 || label.Color.A <= 0.002f) continue;
            if (!label.Project(camera, out var point, out var size) || size < 1f) continue;
            var depth = LabelDepth(label, viewProjection, cameraPosition);
            // Floating texts after the labels standing in the world, each kind farthest first, so nearer
            // labels draw over farther ones; an insertion keeps it allocation free.
            var at = labelDraws.Count;
            while (at > 0 && labelDraws[at - 1].Depth < depth) at--;
            labelDraws.Insert(at, new LabelDraw(label, depth, point, size, LabelBounds(label, point, size)));
        }
    }

    /// <summary>
    /// The window rectangle a label's letters, outline and icons stay inside (centred on its point, as
    /// <see cref="DrawText"/> lays it out), with half a letter to spare for glyphs reaching past their advance.
    /// </summary>
    private Rectangle LabelBounds(WorldLabel label, Vector2 point, float size)
    {
        Measure(label.Runs, label.SpriteSet, size);
        var widest = 0f;
        for (var i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
        var height = size + size * LabelLineSpacing * (lineWidths.Count - 1);
        var outline = label.FontSize > 0f ? label.OutlineWidth * size / label.FontSize : 0f;
        var spare = outline + size * 0.5f;
        return new Rectangle(
            (point.X - widest * 0.5f - spare) * pixelScale, (point.Y - height * 0.5f - spare) * pixelScale,
            (widest + spare * 2f) * pixelScale, (height + spare * 2f) * pixelScale);
    }

    private const float LabelLineSpacing = 1.15f;

    private void DrawWorldLabels()
    {
        for (var i = 0; i < labelDraws.Count; i++)
        {
            var d = labelDraws[i];
            var label = d.Label;
            var outlineWidth = label.FontSize > 0f ? label.OutlineWidth * d.Size / label.FontSize : 0f;
            var matrix = Matrix3x2.CreateTranslation(d.Point) * Matrix3x2.CreateScale(pixelScale);
            // A label fades by its colour's alpha; its outline fades with it instead of staying behind as a dark smudge.
            var outline = label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A);
            // Raylib's quads start at the far plane after a flush; the label is moved to its depth.
            Rlgl.DrawRenderBatchActive();
            DrawText(label.Runs, label.SpriteSet, d.Size, TextAlignment.Center, new UiRect(0f, 0f, 0f, 0f), false, LabelLineSpacing,
                label.Color, outlineWidth, outline, null, matrix, label.Color.A, 1f - d.Depth);
        }
    }

    /// <summary>
    /// The window depth a label is tested at: a floating text's fixed one, or that of the label's point
    /// moved towards the camera by its letter height, so the object it stands on does not cut into it.
    /// </summary>
    internal static float LabelDepth(WorldLabel label, in Matrix4x4 viewProjection, Vector3 cameraPosition)
    {
        if (label.Layer == UILayer.FloatingTexts) return FloatingDepth;
        var position = label.WorldPosition;
        var toCamera = cameraPosition - position;
        var distance = toCamera.Length();
        var lift = label.FixedPixelSize ? 0.3f : label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
        if (distance > 1e-5f) position += toCamera * (MathF.Min(lift, distance * 0.5f) / distance);
        var clip = Vector4.Transform(new Vector4(position, 1f), viewProjection);
        if (clip.W <= 1e-6f) return 1f;
        return Math.Clamp(clip.Z / clip.W, NearestWorldLabelDepth, 1f);
    }

    // ---- text --------------------------------------------------------------------------------

    private void DrawText(IReadOnlyList<TextRun> runs, SpriteSet sprites, float size, TextAlignment alignment, UiRect box,
        bool shrink, float lineSpacing, PColor color, float outlineWidth, PColor outlineColor, Shadow? shadow,
        Matrix3x2 matrix, float alpha, float lift = 0f)
    {
        if (size <= 0f) return;
        LabelsDrawn++;
        Measure(runs, sprites, size);
        var widest = 0f;
        for (var i = 0; i < lineWidths.Count; i++) widest = MathF.Max(widest, lineWidths[i]);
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
        var layout = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(0f, top);
        PushMatrix(layout * matrix, lift);
        var boxLeft = box.X / scale;
        var boxWidth = box.Width / scale;

        if (shadow != null)
        {
            var sc = shadow.Color.WithAlpha(shadow.Color.A * color.A);
            DrawTextPass(runs, sprites, size, lineHeight, column, boxLeft, boxWidth, shadow.Distance / scale, ToRaylib(sc), Pass.Shadow);
        }
        var outlined = outlineWidth > 0f && outlineColor.A > 0.002f;
        if (outlined && (!ownsFont || HasSprites(runs)))
        {
            // Icons in the text (and every letter of raylib's own font, which has no distances) get their
            // outline from copies of their silhouette around them.
            var oc = ToRaylib(outlineColor);
            for (var s = 0; s < 8; s++)
            {
                var angle = s * MathF.Tau / 8;
                var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outlineWidth;
                DrawTextPass(runs, sprites, size, lineHeight, column, boxLeft, boxWidth, offset, oc, ownsFont ? Pass.SpriteOutline : Pass.Shadow);
            }
        }
        if (ownsFont)
        {
            // Letters and their outline in one pass: the atlas holds each pixel's distance from the glyph.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(textShader);
            var atlasPerPixel = font.BaseSize / MathF.Max(0.01f, size * scale * MatrixScale(matrix));
            Raylib.SetShaderValue(textShader, softnessLocation, atlasPerPixel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(textShader, outlineWidthLocation, outlined ? outlineWidth * font.BaseSize / size : 0f, ShaderUniformDataType.Float);
            var o = outlined ? outlineColor : PColor.Clear;
            Raylib.SetShaderValue(textShader, outlineColorLocation, new Vector4(o.R, o.G, o.B, o.A), ShaderUniformDataType.Vec4);
        }
        DrawTextPass(runs, sprites, size, lineHeight, column, boxLeft, boxWidth, Vector2.Zero, ToRaylib(color), Pass.Letters);
        if (ownsFont) Raylib.EndShaderMode();
        var icon = ToRaylib(PColor.White.WithAlpha(alpha));
        DrawTextPass(runs, sprites, size, lineHeight, column, boxLeft, boxWidth, Vector2.Zero, icon, Pass.Sprites);
        Rlgl.PopMatrix();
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

    private void DrawTextPass(IReadOnlyList<TextRun> runs, SpriteSet sprites, float size, float lineHeight, int column,
        float boxLeft, float boxWidth, Vector2 offset, RColor color, Pass pass)
    {
        var line = 0;
        var x = LineStart(line, column, boxLeft, boxWidth);
        var y = 0f;
        var fontScale = size / font.BaseSize;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                var sprite = sprites.Find(run.Value);
                if (sprite == null) continue;
                var h = size * 1.05f;
                var w = h * sprite.Aspect;
                var gap = size * 0.06f;
                var dest = new Rectangle(x + gap + offset.X, y + (size - h) * 0.5f + offset.Y, w, h);
                if (pass != Pass.Letters)
                    Raylib.DrawTexturePro(TextureOf(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), dest, Vector2.Zero, 0f, color);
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
                    x = LineStart(line, column, boxLeft, boxWidth);
                    y += lineHeight;
                    continue;
                }
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                {
                    codepoint = char.ConvertToUtf32(s[i], s[i + 1]);
                    i++;
                }
                var g = GlyphOf(codepoint);
                if (codepoint != ' ' && codepoint != '\t' && pass is Pass.Shadow or Pass.Letters)
                    Raylib.DrawTextCodepoint(font, codepoint, new Vector2(x + offset.X, y + offset.Y), size, color);
                x += Advance(g) * fontScale;
            }
        }
    }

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

    private void Measure(IReadOnlyList<TextRun> runs, SpriteSet sprites, float size)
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
    }

    private int GlyphOf(int codepoint) =>
        codepoint is >= 0 and < 256 ? glyphIndex[codepoint] : Raylib.GetGlyphIndex(font, codepoint);

    private float Advance(int glyph)
    {
        var info = font.Glyphs[glyph];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[glyph].Width;
    }

    // ---- resources ---------------------------------------------------------------------------

    private Texture2D TextureOf(Sprite sprite)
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

    private void EnsureFont()
    {
        if (fontReady) return;
        fontReady = true;
        FontPath = OutlinedFont.FindPath();
        if (FontPath != null && OutlinedFont.Load(FontPath) is { } loaded)
        {
            font = loaded;
            ownsFont = true;
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, GlInfo.MipmappedFilter);
        }
        else
        {
            FontPath = null;
        }
        if (!ownsFont) font = Raylib.GetFontDefault();
        for (var c = 0; c < glyphIndex.Length; c++) glyphIndex[c] = Raylib.GetGlyphIndex(font, c);
        textShader = Raylib.LoadShaderFromMemory(null, TextShader.Fragment);
        if (!Raylib.IsShaderValid(textShader)) throw new InvalidOperationException("The text shader did not compile.");
        outlineColorLocation = Raylib.GetShaderLocation(textShader, "outlineColor");
        outlineWidthLocation = Raylib.GetShaderLocation(textShader, "outlineWidth");
        softnessLocation = Raylib.GetShaderLocation(textShader, "softness");
        var spread = (float)OutlinedFont.GlyphPadding;
        Raylib.SetShaderValue(textShader, Raylib.GetShaderLocation(textShader, "spread"), spread, ShaderUniformDataType.Float);
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>Pushes a 2D map, moved <paramref name="lift"/> towards the viewer in raylib's 2D depth (0 to 1).</summary>
    private static void PushMatrix(Matrix3x2 m, float lift = 0f)
    {
        Rlgl.PushMatrix();
        // Column-major 4x4 of the 2D affine map (row-vector convention of Matrix3x2).
        var f = stackalloc float[16];
        for (var i = 0; i < 16; i++) f[i] = 0f;
        f[0] = m.M11; f[1] = m.M12;
        f[4] = m.M21; f[5] = m.M22;
        f[10] = 1f;
        f[12] = m.M31; f[13] = m.M32; f[14] = lift;
        f[15] = 1f;
        Rlgl.MultMatrixf(f);
    }

    private static UiRect Offset(UiRect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static RColor ToRaylib(PColor c) => new(c.R8, c.G8, c.B8, c.A8);
}
