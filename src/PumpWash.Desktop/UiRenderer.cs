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
/// is put into the depth buffer before the labels, so no label shows through it. Every element is laid
/// out in its own local space under its local-to-screen matrix, so scale and rotation need nothing
/// special. The frame's UI is laid out into quads first (<see cref="Layout"/>), while the driver still
/// draws the 3D pass, and sent after the 3D pass is in the window (<see cref="Submit"/>), which leaves
/// its depth there. The next frame's UI can be laid out before this one is sent (<see cref="Prepare"/>).
/// </summary>
public sealed class UiRenderer
{
    private readonly UiAtlas atlas = new();
    private readonly UiText text;
    private readonly List<LabelDraw> labelDraws = new();
    // This frame's quads and label areas, and the next frame's when it was laid out ahead.
    private readonly LaidOut[] laidOut = { new(), new() };
    private int current;
    private bool nextReady;
    // What the layout under way writes into.
    private UiBatch batch;
    private List<Rectangle> labelAreas;
    private int labelsDrawn;
    private Shader shader;
    private float pixelScale = 1f;   // raylib drawing units per scene screen pixel

    private readonly record struct LabelDraw(WorldLabel Label, float Depth, Vector2 Point, float Size);

    private sealed class LaidOut
    {
        public readonly UiBatch Batch = new();
        public readonly List<Rectangle> LabelAreas = new();
        public int Labels;
    }

    // Window depths (0 nearest) of the layers over the 3D world: what the canvas draws, then floating
    // texts; labels standing in the world keep their own depth behind both.
    private const float CanvasDepth = 0.0001f;
    private const float FloatingDepth = 0.005f;
    private const float NearestWorldLabelDepth = 0.01f;

    public UiRenderer()
    {
        text = new UiText(atlas);
        batch = laidOut[0].Batch;
        labelAreas = laidOut[0].LabelAreas;
    }

    /// <summary>Text blocks (world labels and canvas texts) of this frame's layout.</summary>
    public int LabelsDrawn => laidOut[current].Labels;

    /// <summary>The path of the TrueType font in use, or null for raylib's built-in font.</summary>
    public string? FontPath => text.FontPath;

    /// <summary>
    /// Where this frame's layout put world labels (window rectangles in raylib's units, with room for
    /// their outline and icons): the only places the labels test the 3D pass's depth.
    /// </summary>
    public IReadOnlyList<Rectangle> DepthAreas => laidOut[current].LabelAreas;

    /// <summary>
    /// Lays this frame's UI out into quads without drawing anything (a picture's first showing uploads
    /// it), or takes the layout <see cref="Prepare"/> made for it. Needs an open window.
    /// </summary>
    public void Layout(Scene scene)
    {
        if (nextReady)
        {
            nextReady = false;
            current = 1 - current;
            return;
        }
        LayOut(scene, laidOut[current]);
    }

    /// <summary>
    /// Lays the next frame's UI out now, while this frame's still waits to be sent; the scene must not
    /// change before that frame's <see cref="Layout"/>.
    /// </summary>
    public void Prepare(Scene scene)
    {
        LayOut(scene, laidOut[1 - current]);
        nextReady = true;
    }

    private void LayOut(Scene scene, LaidOut into)
    {
        batch = into.Batch;
        labelAreas = into.LabelAreas;
        batch.Clear();
        labelDraws.Clear();
        labelAreas.Clear();
        labelsDrawn = 0;
        LayOutScene(scene);
        into.Labels = labelsDrawn;
    }

    private void LayOutScene(Scene scene)
    {
        var system = scene.Services.Find<UISystem>();
        if (system == null) return;
        EnsureLoaded();
        var screen = scene.ScreenSize;
        pixelScale = screen.X > 0f ? Raylib.GetScreenWidth() / screen.X : 1f;
        // A label never shows through a later layer: the canvas's elements over a label go into the
        // depth buffer first, over the 3D pass's depth, and labels are depth tested against both. The
        // rest of the canvas would only cost a pass over its pixels.
        CollectWorldLabels(scene, system);
        DrawWorldLabels();
        var canvases = system.CanvasesInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.GetComponent<RectTransform>();
            if (root == null || !root.SceneObject.ActiveInHierarchy) continue;
            DrawTree(root, 1f, PColor.White, Matrix3x2.CreateScale(pixelScale));
        }
    }

    /// <summary>Draws what <see cref="Layout"/> laid out; call between BeginDrawing and EndDrawing, after the 3D pass.</summary>
    public void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        laidOut[current].Batch.Submit(shader);
    }

    /// <summary>A rectangle of the canvas, into the depth buffer where it covers a label.</summary>
    private void Mask(UiRect local, Matrix3x2 matrix)
    {
        if (labelAreas.Count == 0) return;
        var a = Vector2.Transform(new Vector2(local.X, local.Y), matrix);
        var b = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), matrix);
        var c = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), matrix);
        var d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (CoversLabel(min, max)) batch.MaskQuad(a, b, c, d, CanvasDepth);
    }

    private bool CoversLabel(Vector2 min, Vector2 max)
    {
        for (var i = 0; i < labelAreas.Count; i++)
        {
            var r = labelAreas[i];
            if (min.X < r.X + r.Width && max.X > r.X && min.Y < r.Y + r.Height && max.Y > r.Y) return true;
        }
        return false;
    }

    public void Unload()
    {
        text.Unload();
        atlas.Unload();
        foreach (var frame in laidOut) frame.Batch.Dispose();
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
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
        Mask(new UiRect(local.X, local.Y, local.Width * fill, local.Height), matrix);
        if (shadow != null)
        {
            var sc = shadow.Color.WithAlpha(shadow.Color.A * color.A);
            DrawImageAt(image, sprite, Offset(local, shadow.Distance), fill, matrix, sc);
        }
        DrawImageAt(image, sprite, local, fill, matrix, color);
    }

    private void DrawImageAt(UIImage image, Sprite? sprite, UiRect local, float fill, Matrix3x2 matrix, PColor color)
    {
        var c = SceneRenderer.ToRl(color);
        var dest = new Rectangle(local.X, local.Y, local.Width * fill, local.Height);
        if (sprite == null)
        {
            batch.Quad(UiLayer.Canvas, matrix, dest, atlas.White.Uv, 0f, atlas.White.Texture, c, UiInk.Plain);
            return;
        }
        var region = atlas.Of(sprite);
        if (image.IsSliced)
        {
            // A partly filled sliced bar shrinks, keeping its rounded ends.
            var scale = image.BorderScale > 0f ? image.BorderScale : 1f;
            NinePatch(Matrix3x2.CreateScale(scale) * matrix,
                new Rectangle(dest.X / scale, dest.Y / scale, dest.Width / scale, dest.Height / scale), region, sprite.Border, c);
            return;
        }
        batch.Quad(UiLayer.Canvas, matrix, dest, region.Map(new Vector4(0f, 0f, fill, 1f)), 0f, region.Texture, c, UiInk.Plain);
    }

    /// <summary>
    /// A sliced picture: corners kept, edges and middle stretched. Where the rectangle is narrower (or
    /// lower) than its two borders, the borders share it in their proportion, cut rather than squeezed,
    /// and the middle column (or row) is left out.
    /// </summary>
    private void NinePatch(Matrix3x2 matrix, Rectangle dest, AtlasRegion region, SpriteBorder border, RColor color)
    {
        float left = border.Left, right = border.Right, top = border.Top, bottom = border.Bottom;
        var width = (int)dest.Width <= 0 ? 0f : dest.Width;
        var height = (int)dest.Height <= 0 ? 0f : dest.Height;
        var middleColumn = true;
        var middleRow = true;
        if (width <= left + right)
        {
            middleColumn = false;
            left = left + right > 0f ? left / (left + right) * width : 0f;
            right = width - left;
        }
        if (height <= top + bottom)
        {
            middleRow = false;
            top = top + bottom > 0f ? top / (top + bottom) * height : 0f;
            bottom = height - top;
        }
        float tw = region.Width, th = region.Height;
        Span<float> xs = stackalloc float[] { dest.X, dest.X + left, dest.X + width - right, dest.X + width };
        Span<float> ys = stackalloc float[] { dest.Y, dest.Y + top, dest.Y + height - bottom, dest.Y + height };
        Span<float> us = stackalloc float[] { 0f, left / tw, (tw - right) / tw, 1f };
        Span<float> vs = stackalloc float[] { 0f, top / th, (th - bottom) / th, 1f };
        for (var row = 0; row < 3; row++)
        {
            if (row == 1 && !middleRow) continue;
            for (var column = 0; column < 3; column++)
            {
                if (column == 1 && !middleColumn) continue;
                var rect = new Rectangle(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                var uv = region.Map(new Vector4(us[column], vs[row], us[column + 1], vs[row + 1]));
                batch.Quad(UiLayer.Canvas, matrix, rect, uv, 0f, region.Texture, color, UiInk.Plain);
            }
        }
    }

    private void DrawLabel(TextLabel label, RectTransform rect, Matrix3x2 matrix, float alpha, PColor tint, Shadow? shadow)
    {
        var color = label.Color * tint;
        color = color.WithAlpha(color.A * alpha);
        if (color.A <= 0.002f || label.Runs.Count == 0) return;
        Mask(rect.LocalRect, matrix);
        var outline = label.OutlineColor * tint;
        outline = outline.WithAlpha(outline.A * alpha);
        if (text.Draw(batch, UiLayer.Canvas, label.Runs, label.SpriteSet, label.FontSize, label.Alignment, rect.LocalRect, label.ShrinkToFit,
                label.LineSpacing, color, label.OutlineWidth, outline, shadow, matrix, alpha))
            labelsDrawn++;
    }

    // ---- world labels ------------------------------------------------------------------------

    private void CollectWorldLabels(Scene scene, UISystem system)
    {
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
            labelDraws.Insert(at, new LabelDraw(label, depth, point, size));
            labelAreas.Add(LabelBounds(label, point, size));
        }
    }

    /// <summary>
    /// The window rectangle a label's letters, outline and icons stay inside (centred on its point, as
    /// <see cref="DrawText"/> lays it out), with half a letter to spare for glyphs reaching past their advance.
    /// </summary>
    private Rectangle LabelBounds(WorldLabel label, Vector2 point, float size)
    {
        var widest = text.Measure(label.Runs, label.SpriteSet, size);
        var height = size + size * LabelLineSpacing * (text.Lines - 1);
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
            if (text.Draw(batch, UiLayer.Labels, label.Runs, label.SpriteSet, d.Size, TextAlignment.Center, new UiRect(0f, 0f, 0f, 0f), false,
                    LabelLineSpacing, label.Color, outlineWidth, outline, null, matrix, label.Color.A, d.Depth))
                labelsDrawn++;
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

    // ---- resources ---------------------------------------------------------------------------

    private void EnsureLoaded()
    {
        if (text.Loaded) return;
        text.Load();
        // Every sprite known now goes into the atlas before anything draws from it: writing into a texture
        // that queued draws read makes a software driver wait for them.
        var known = Sprites.Builtin.All;
        for (var i = 0; i < known.Count; i++) atlas.Of(known[i]);
        shader = Raylib.LoadShaderFromMemory(UiShader.Vertex, UiShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The UI shader did not compile.");
        var spread = (float)OutlinedFont.GlyphPadding;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "spread"), spread, ShaderUniformDataType.Float);
    }

    // ---- helpers -----------------------------------------------------------------------------

    private static UiRect Offset(UiRect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}
