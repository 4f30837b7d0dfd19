using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;

namespace PumpWash.Bench;

/// <summary>
/// Cost of cleaning: one brush stamp over about 2% of a 1024×1024 dirt layer, reading the change ratio,
/// and building a part's texel map. Aims: a stamp under 0.3 ms, a ratio read that does not grow with the
/// texture, and no allocation in either once running.
/// </summary>
public static class PaintBench
{
    private const int Size = 1024;

    public static void Run(BenchReport report)
    {
        Log.ConsoleEnabled = false;
        var iterations = report.Quick ? 200 : 1000;
        var scene = new Scene();
        var mesh = Plane(64);
        var part = CreatePart(scene, mesh, "Body");
        var counter = part.GetComponent<ChangeCounter>()!;
        // More parts, so the scene-wide ratio sums several counters.
        for (var i = 0; i < 3; i++)
            CreatePart(scene, Plane(8), "Extra" + i).Transform.Position = new Vector3(10f + 2f * i, 0f, 0f);

        report.Row("paint: texel map build, 1024² on 8192 triangles", BenchReport.Median(() =>
        {
            mesh.SetUVs(mesh.UVs.ToArray()); // a new mesh version forces a rebuild
            _ = part.CoveredTexels;
        }, report.Quick ? 3 : 5), "ms");

        // A round brush flat on the part: radius 0.08 of a unit square is 2% of its texels.
        var brush = CreateBrush(scene, new Vector3(0.16f, 0.1f, 0.16f));
        var positions = Grid(8, 0.35f);
        var next = 0;
        void StampRound()
        {
            brush.Transform.Position = positions[next];
            next = (next + 1) % positions.Length;
            brush.Stamp();
        }
        report.Row("paint: stamp, round brush on 2% of 1024²", BenchReport.Median(StampRound, iterations), "ms");
        report.Row("paint: stamp allocation", AllocatedPerCall(StampRound, iterations), "bytes/stamp");

        // Where the water keeps passing over cleaned dirt, most texels under the brush are already clear.
        part.Clear(null, Color.Clear);
        report.Row("paint: stamp, round brush over cleaned dirt", BenchReport.Median(StampRound, iterations), "ms");

        // A sprayer's brush (wide, thin, along the water) across an upright part: a stripe of about 2%.
        part.ClearToDefaults();
        part.Transform.EulerAngles = new Vector3(-90f, 30f, 0f);
        brush.Transform.LocalScale = new Vector3(0.25f, 0.1f, 0.25f);
        brush.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        var stripes = new Vector3[positions.Length];
        for (var i = 0; i < stripes.Length; i++)
            stripes[i] = part.Transform.TransformPoint(new Vector3(positions[i].X, 0f, positions[i].Z));
        void StampStripe()
        {
            brush.Transform.Position = stripes[next];
            next = (next + 1) % stripes.Length;
            brush.Stamp();
        }
        report.Row("paint: stamp, sprayer stripe on 2% of 1024²", BenchReport.Median(StampStripe, iterations), "ms");

        const int reads = 10_000;
        var sink = 0f;
        void ReadOne() { for (var i = 0; i < reads; i++) sink += counter.Ratio; }
        void ReadAll() { for (var i = 0; i < reads; i++) sink += ChangeCounter.GetRatio(scene, null); }
        report.Row("paint: change ratio read, one counter", BenchReport.Median(ReadOne, 50) * 1e6 / reads, "ns");
        report.Row("paint: change ratio read, all 4 counters of the scene", BenchReport.Median(ReadAll, 50) * 1e6 / reads, "ns");
        report.Row("paint: ratio read allocation", AllocatedPerCall(ReadAll, 5) / reads, "bytes/read");
        if (sink < 0f) report.Note("impossible ratio"); // keeps the reads from being optimised away
        scene.DestroyAll();
    }

    private static PaintableTexture CreatePart(Scene scene, Mesh mesh, string name)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var dirt = new Texture(Size, Size, name);
        dirt.Image.Fill(new Color(0.45f, 0.32f, 0.2f));
        var part = obj.AddComponent(new PaintableTexture { BaseTexture = dirt });
        obj.AddComponent<ChangeCounter>();
        return part;
    }

    private static PaintSphere CreateBrush(Scene scene, Vector3 diameters)
    {
        var obj = scene.CreateObject("Brush");
        obj.Transform.LocalScale = diameters;
        // Weak enough that every stamp still has dirt to take.
        return obj.AddComponent(new PaintSphere { Hardness = 0.5f, Strength = 0.02f });
    }

    private static Vector3[] Grid(int count, float half)
    {
        var points = new Vector3[count * count];
        for (var j = 0; j < count; j++)
        for (var i = 0; i < count; i++)
            points[j * count + i] = new Vector3(-half + 2f * half * i / (count - 1), 0f, -half + 2f * half * j / (count - 1));
        return points;
    }

    /// <summary>A unit square in the x-z plane, cells × cells quads, with texture coordinates 0..1.</summary>
    private static Mesh Plane(int cells)
    {
        var a = cells + 1;
        var vertices = new Vector3[a * a];
        var uvs = new Vector2[a * a];
        for (var j = 0; j < a; j++)
        for (var i = 0; i < a; i++)
        {
            float s = (float)i / cells, t = (float)j / cells;
            vertices[j * a + i] = new Vector3(s - 0.5f, 0f, t - 0.5f);
            uvs[j * a + i] = new Vector2(s, t);
        }
        var triangles = new int[cells * cells * 6];
        var k = 0;
        for (var j = 0; j < cells; j++)
        for (var i = 0; i < cells; i++)
        {
            int v0 = j * a + i, v1 = v0 + 1, v2 = v0 + a, v3 = v2 + 1;
            triangles[k++] = v0; triangles[k++] = v2; triangles[k++] = v1;
            triangles[k++] = v1; triangles[k++] = v2; triangles[k++] = v3;
        }
        var mesh = new Mesh("bench plane");
        mesh.SetVertices(vertices);
        mesh.SetUVs(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static double AllocatedPerCall(Action action, int calls)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++) action();
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }
}
