using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Tests.Painting;

/// <summary>Small painting scenes: a flat square part with a dirt texture, a brush, and an independent texel count.</summary>
internal static class PaintFixture
{
    /// <summary>A unit square in the x-z plane centred on its object; u follows x (0 at x = -0.5), v follows z.</summary>
    public static Mesh Plane(int cells = 4, float uMax = 1f)
    {
        var a = cells + 1;
        var vertices = new Vector3[a * a];
        var uvs = new Vector2[a * a];
        for (var j = 0; j < a; j++)
        for (var i = 0; i < a; i++)
        {
            float s = (float)i / cells, t = (float)j / cells;
            vertices[j * a + i] = new Vector3(s - 0.5f, 0f, t - 0.5f);
            uvs[j * a + i] = new Vector2(s * uMax, t);
        }
        var triangles = new List<int>();
        for (var j = 0; j < cells; j++)
        for (var i = 0; i < cells; i++)
        {
            int v0 = j * a + i, v1 = v0 + 1, v2 = v0 + a, v3 = v2 + 1;
            triangles.AddRange(new[] { v0, v2, v1, v1, v2, v3 });
        }
        var mesh = new Mesh("plane");
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Opaque brown dirt, or the alpha a function gives each texel.</summary>
    public static Texture Dirt(int width, int height, Func<int, int, byte>? alpha = null)
    {
        var image = new Image(width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            image.Pixels[i] = 120; image.Pixels[i + 1] = 80; image.Pixels[i + 2] = (byte)(x * 7); image.Pixels[i + 3] = alpha?.Invoke(x, y) ?? 255;
        }
        return new Texture(image, "dirt");
    }

    public static PaintableTexture Part(Scene scene, int size = 64, Mesh? mesh = null, Texture? dirt = null, string name = "Part")
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? Plane();
        var part = obj.AddComponent(new PaintableTexture { BaseTexture = dirt ?? Dirt(size, size) });
        obj.AddComponent<ChangeCounter>();
        return part;
    }

    public static PaintSphere Brush(Scene scene, Vector3 position, Vector3 diameters, float hardness = 1f, float strength = 1f)
    {
        var obj = scene.CreateObject("Brush");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = diameters;
        return obj.AddComponent(new PaintSphere { Hardness = hardness, Strength = strength });
    }

    /// <summary>Texels whose alpha is more than the threshold away from the base, counted from a readable copy.</summary>
    public static int CountChanged(PaintableTexture part)
    {
        var copy = part.GetReadableCopy().Pixels;
        var base_ = part.BaseTexture!.Image.Pixels;
        var count = 0;
        for (var i = 3; i < copy.Length; i += 4)
            if (Math.Abs(copy[i] - base_[i]) > PaintableTexture.ChangeThreshold) count++;
        return count;
    }

    /// <summary>Alpha of the texel under a texture coordinate.</summary>
    public static byte AlphaAt(PaintableTexture part, float u, float v)
    {
        var x = Math.Clamp((int)(u * part.Width), 0, part.Width - 1);
        var y = Math.Clamp((int)(v * part.Height), 0, part.Height - 1);
        return part.Current.Image.Pixels[(y * part.Width + x) * 4 + 3];
    }
}
