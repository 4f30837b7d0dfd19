/*
 * Checks, on plain arrays with no window, the pieces that let many small mesh copies be drawn from
 * one buffer. SurfaceCheck tells which way a closed surface faces, MeshBatch writes moved and
 * tinted copies one after another into shared arrays, and BatchContents tells whether a filled
 * batch still matches a range of the draw list. Meshes come from Make, from Primitives directly or
 * are written out by hand, and Rewind turns triangles over where a test needs a wrong winding.
 * BatchContents answers for the range last given to Remember, so the order of Holds, Remember and
 * Forget matters.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;

namespace PumpWash.Desktop.Tests;

public class RendererBatchingTests
{
    public static TheoryData<string> ClosedPrimitives => new() { "box", "rounded box", "cylinder", "sphere", "capsule", "torus" };

    /// <summary>
    /// The theory data carries names, so a case builds a mesh of its own and Rewind may change it
    /// in place. A name without an arm here throws, so a new entry in ClosedPrimitives needs one
    /// too.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1f, 2f, 3f)),
        "rounded box" => Primitives.RoundedBox(new Vector3(1f, 0.5f, 1f), 0.1f, 3),
        "cylinder" => Primitives.Cylinder(0.5f, 1f, 16),
        "sphere" => Primitives.Sphere(0.5f, 8, 6),
        "capsule" => Primitives.Capsule(0.3f, 1f, 12),
        "torus" => Primitives.Torus(1f, 0.2f, 16, 8),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void SurfaceCheck_ClosedPrimitive_IsOutwardAndInsideOutWhenRewound(string name)
    {
        var check = new SurfaceCheck();
        var mesh = Make(name);
        Assert.Equal(1, check.Orientation(mesh));

        // The same mesh object is asked about again, so the second answer must follow the new
        // triangles and not one kept from the first call.
        Rewind(mesh, _ => true);
        Assert.Equal(-1, check.Orientation(mesh));
    }

    [Fact]
    public void SurfaceCheck_OpenOrMixedSurfaces_AreNotClosed()
    {
        var check = new SurfaceCheck();
        Assert.Equal(0, check.Orientation(Primitives.Plane(1f, 1f, 2)));

        var holed = Primitives.Sphere(0.5f, 8, 6);
        var t = holed.Triangles.ToArray();
        // A hole where one non-degenerate triangle was.
        var k = FirstTriangleWithArea(holed);
        // k is the place of the triangle's first corner in the index list, not a triangle number:
        // with k = 6, entries 6, 7 and 8 are dropped.
        holed.SetTriangles(t.Take(k).Concat(t.Skip(k + 3)).ToArray());
        Assert.Equal(0, check.Orientation(holed));

        var mixed = Primitives.Box(Vector3.One);
        // No edge goes missing here, but the turned triangle now disagrees with its neighbours, so
        // neither 1 nor -1 would be true of the whole box.
        Rewind(mixed, i => i == 0);
        Assert.Equal(0, check.Orientation(mixed));
    }

    [Fact]
    public void MeshBatch_TwoCopies_AreMovedTintedAndIndexedAfterEachOther()
    {
        var quad = new Mesh("Quad");
        quad.SetVertices([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)]);
        quad.SetUVs([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        quad.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        // The winding 0, 2, 1 has its cross product along +Y, in agreement with the normals set
        // above.
        quad.SetTriangles([0, 2, 1, 0, 3, 2]);

        var first = Matrix4x4.CreateTranslation(5, 0, 0);
        // Tilted and squashed: the normal must stay perpendicular to the moved surface.
        var second = Matrix4x4.CreateScale(1f, 1f, 4f) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 2, 0);
        var batch = new MeshBatch();
        batch.Append(quad, first, 10, 20, 30, 40);
        batch.Append(quad, second, 50, 60, 70, 80);

        Assert.Equal(8, batch.VertexCount);
        Assert.Equal(12, batch.IndexCount);
        // The second copy's indices are raised by the four vertices before it: 0, 2, 1 becomes 4,
        // 6, 5.
        Assert.Equal([0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6], batch.Indices.Take(12).Select(i => (int)i));
        for (var i = 0; i < 4; i++)
        {
            AssertNear(Vector3.Transform(quad.Vertices[i], first), Position(batch, i));
            AssertNear(Vector3.Transform(quad.Vertices[i], second), Position(batch, 4 + i));
            Assert.Equal(quad.UVs[i], new Vector2(batch.TexCoords[(4 + i) * 2], batch.TexCoords[(4 + i) * 2 + 1]));
        }
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, batch.Colors.Take(4));
        // A vertex has four colour bytes, so 7 * 4 = 28 is where the last vertex of the second
        // copy starts.
        Assert.Equal(new byte[] { 50, 60, 70, 80 }, batch.Colors.Skip(7 * 4).Take(4));

        // Normalized before use, so the test asks for a direction and not for a length. Standing
        // square to two edges leaves only up or down, and the sign of Y decides: after the tilt of
        // 0.5 radians it should be about cos 0.5 = 0.88.
        var normal = Vector3.Normalize(new Vector3(batch.Normals[4 * 3], batch.Normals[4 * 3 + 1], batch.Normals[4 * 3 + 2]));
        var alongX = Position(batch, 5) - Position(batch, 4);
        var alongZ = Position(batch, 7) - Position(batch, 4);
        Assert.Equal(0f, Vector3.Dot(normal, Vector3.Normalize(alongX)), 4);
        Assert.Equal(0f, Vector3.Dot(normal, Vector3.Normalize(alongZ)), 4);
        Assert.True(normal.Y > 0f, "the normal turned to the underside");
    }

    [Fact]
    public void MeshBatch_Full_RefusesTheNextCopyUntilCleared()
    {
        var mesh = Primitives.Sphere(0.1f, 8, 6);
        // Room for two copies and two indices more, less than a single triangle.
        var batch = new MeshBatch(maxIndices: mesh.IndexCount * 2 + 2);
        batch.Append(mesh, Matrix4x4.Identity, 255, 255, 255, 255);
        batch.Append(mesh, Matrix4x4.Identity, 255, 255, 255, 255);

        Assert.False(batch.Fits(mesh.VertexCount, mesh.IndexCount));
        // A copy that does not fit throws instead of being dropped, so a caller asks Fits first
        // and clears the batch when the answer is no.
        Assert.Throws<InvalidOperationException>(() => batch.Append(mesh, Matrix4x4.Identity, 0, 0, 0, 0));
        Assert.False(batch.CanHold(MeshBatch.MaxVertices + 1, 3));

        batch.Clear();
        Assert.True(batch.Fits(mesh.VertexCount, mesh.IndexCount));
        batch.Append(mesh, Matrix4x4.CreateTranslation(1, 0, 0), 0, 0, 0, 0);
        Assert.Equal(mesh.VertexCount, batch.VertexCount);
        Assert.Equal(1, batch.CopyCount);
    }

    // What changes between two frames of one batch, and whether its buffers may be drawn again as they are.
    public static TheoryData<string, bool> BatchChanges => new()
    {
        { "nothing", true },
        { "a copy moved", false },
        { "a colour changed", false },
        { "a colour changed too little to show", true },
        { "a mesh was refilled", false },
        { "another mesh of the same shape", false },
        { "a copy more", false },
        { "a copy less", false },
    };

    [Theory]
    [MemberData(nameof(BatchChanges))]
    public void BatchContents_AfterAChange_HoldsTheBatchOnlyWhenNothingShowsIt(string change, bool stillHeld)
    {
        var tile = Primitives.Box(Vector3.One);
        var material = new PumpWash.Platform.Rendering.Material("Tile", new PumpWash.Platform.Rendering.Color(0.5f, 0.5f, 0.5f));
        // The copies share one material, so setting its colour changes them without replacing an
        // item in the list.
        DrawItem Copy(Mesh mesh, float x) => new() { Mesh = mesh, Material = material, World = Matrix4x4.CreateTranslation(x, 0f, 0f) };
        var items = new List<DrawItem> { Copy(tile, 0f), Copy(tile, 1f), Copy(tile, 2f) };
        var contents = new BatchContents();
        Assert.False(contents.Holds(items, 0, 3));
        contents.Remember(items, 0, 3);

        var to = 3;
        switch (change)
        {
            case "a copy moved": items[1] = Copy(tile, 1.001f); break;
            case "a colour changed": material.Color = new PumpWash.Platform.Rendering.Color(0.6f, 0.5f, 0.5f); break;
            // A step of a colour byte is 1/255, about 0.004. The change of 0.0001 stays below it,
            // while 0.6 above is some 25 steps away.
            case "a colour changed too little to show": material.Color = new PumpWash.Platform.Rendering.Color(0.5001f, 0.5f, 0.5f); break;
            // The same positions are written again, yet this counts as a change: the refill is
            // noticed, not a difference in values.
            case "a mesh was refilled": tile.SetVertices(tile.Vertices.ToArray()); break;
            case "another mesh of the same shape": items[2] = Copy(Primitives.Box(Vector3.One), 2f); break;
            case "a copy more": items.Add(Copy(tile, 3f)); to = 4; break;
            // Only the end of the range moves, and it is exclusive: the list keeps its three
            // items, but two are asked about.
            case "a copy less": to = 2; break;
        }
        Assert.Equal(stillHeld, contents.Holds(items, 0, to));

        // Refilled, the buffers hold the new copies, and a batch elsewhere in the list is not taken for them.
        contents.Remember(items, 0, to);
        Assert.True(contents.Holds(items, 0, to));
        items.Insert(0, Copy(tile, -1f));
        Assert.False(contents.Holds(items, 0, to));
        // Items 1 to `to` are now exactly the remembered copies, moved along by the insert, so
        // only Forget can make the last answer false.
        contents.Forget();
        Assert.False(contents.Holds(items, 1, to + 1));
    }

    /// <summary>
    /// Swapping the second and third corner turns a triangle over. `which` is given the triangle's
    /// number, so index 6 is asked about as 2.
    /// </summary>
    private static void Rewind(Mesh mesh, Func<int, bool> which)
    {
        var t = mesh.Triangles.ToArray();
        for (var i = 0; i + 2 < t.Length; i += 3)
            if (which(i / 3)) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        mesh.SetTriangles(t);
    }

    /// <summary>
    /// Corners that coincide or lie on one line give a zero cross product, and leaving such a
    /// triangle out would open no real hole. The squared length is compared, so 1e-8 stands for a
    /// length of 1e-4.
    /// </summary>
    private static int FirstTriangleWithArea(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() > 1e-8f) return i;
        throw new InvalidOperationException("no triangle with area");
    }

    private static Vector3 Position(MeshBatch batch, int i) =>
        new(batch.Positions[i * 3], batch.Positions[i * 3 + 1], batch.Positions[i * 3 + 2]);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, found {actual}");
}
