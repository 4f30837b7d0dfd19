/*
 * Holds the renderer's CPU-side helpers against results worked out another way: mip levels against
 * a rebuild and a plain block average, glyph distances against lengths known by hand, upload
 * answers against a written script. Draw order and label depth are read from small scenes whose
 * camera stands at z = -10 and looks along +Z, so a smaller z is nearer. The tests share no state;
 * NameOf only turns draw items back into object names so that an order can be compared as text.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Desktop.Tests;

/// <summary>The parts of the renderer that need no window: mip levels, the glyph distance field, draw order, label depth.</summary>
public class RendererPiecesTests
{
    [Theory]
    [InlineData(16, 16, 0, 0, 1, 1)]      // a corner texel
    [InlineData(16, 16, 5, 3, 7, 9)]      // odd start and size
    [InlineData(12, 20, 10, 18, 2, 2)]    // a size that is no power of two, at its far corner
    [InlineData(1, 8, 0, 2, 1, 3)]        // one texel wide
    public void MipChain_RegionUpdate_MatchesAFullRebuild(int width, int height, int x, int y, int w, int h)
    {
        // Seeded from the size, so a failing case fails again with the same pixels.
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        // The longer side decides: 12 by 20 gives 1 + 4 = 5 levels, namely 12x20, 6x10, 3x5, 1x2
        // and 1x1.
        var levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));
        var chain = new MipChain(pixels, width, height, levels);

        // The pixels change in place, and only inside the rectangle that Update is then told
        // about. The rebuild below reads the whole array, so a change outside it would make the
        // two chains differ.
        for (var ty = y; ty < y + h; ty++)
        for (var tx = x; tx < x + w; tx++)
            for (var k = 0; k < 4; k++) pixels[(ty * width + tx) * 4 + k] = (byte)random.Next(256);
        chain.Update(pixels, x, y, w, h, null);

        var fresh = new MipChain(pixels, width, height, levels);
        for (var level = 1; level < levels; level++)
            Assert.True(fresh.Level(level).AsSpan().SequenceEqual(chain.Level(level)), $"level {level} differs from a rebuild");
    }

    [Theory]
    [InlineData(16, 16)]   // even sides all the way down
    [InlineData(12, 20)]   // even, then odd sides further down
    [InlineData(7, 5)]     // odd from the top
    [InlineData(8, 2)]     // one side reaches 1 before the other
    public void MipChain_Levels_AreTheClampedBlockAverages_PackedAfterTheTop(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(width * 7 + height).NextBytes(pixels);
        var levels = MipChain.FullLevelCount(width, height);
        Assert.Equal(1 + (int)Math.Floor(Math.Log2(Math.Max(width, height))), levels);
        var chain = new MipChain(pixels, width, height, levels);

        // A level is worked out from the rounded one above it, not from the top, because averaging
        // the top directly would round differently.
        var above = pixels;
        // `offset` counts bytes and walks through the packed array level by level; at the end it
        // must equal the array's length, so nothing may follow the last level.
        int aw = width, ah = height, offset = width * height * 4;
        var packed = chain.Packed(pixels);
        Assert.True(packed.AsSpan(0, offset).SequenceEqual(pixels), "the top level leads the packed levels");
        for (var level = 1; level < levels; level++)
        {
            int w = Math.Max(1, aw / 2), h = Math.Max(1, ah / 2);
            var expected = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            for (var k = 0; k < 4; k++)
            {
                // The clamp matters once a side is 1: both rows are then row 0 and count twice. On
                // an odd side the last texel drops out: a width of 7 gives 3 texels, which read
                // columns 0 to 5.
                int x0 = Math.Min(aw - 1, 2 * x), x1 = Math.Min(aw - 1, 2 * x + 1);
                int y0 = Math.Min(ah - 1, 2 * y), y1 = Math.Min(ah - 1, 2 * y + 1);
                var sum = above[(y0 * aw + x0) * 4 + k] + above[(y0 * aw + x1) * 4 + k]
                    + above[(y1 * aw + x0) * 4 + k] + above[(y1 * aw + x1) * 4 + k];
                // Adding 2 before the shift rounds to the nearest value: a sum of 5 gives 1 and a
                // sum of 6 gives 2.
                expected[(y * w + x) * 4 + k] = (byte)((sum + 2) >> 2);
            }
            Assert.True(expected.AsSpan().SequenceEqual(chain.Level(level)), $"level {level} is not the average of the one above");
            Assert.True(packed.AsSpan(offset, expected.Length).SequenceEqual(expected), $"level {level} is out of place in the packed levels");
            offset += expected.Length;
            above = expected;
            aw = w;
            ah = h;
        }
        Assert.Equal(packed.Length, offset);
    }

    [Theory]
    // frame:texels of each request in order, then what each got
    [InlineData("1:100 1:100 1:100", "yes yes no")]         // a share of 250 texels a frame
    [InlineData("1:1000 1:1 2:1", "yes no yes")]            // the first of a frame goes through whatever its size
    [InlineData("1:200 2:200 2:50 2:1 3:250", "yes yes yes no yes")]
    public void UploadBudget_TakesTexturesWhileTheFramesShareLasts(string requests, string expected)
    {
        // One budget sees the requests in order. In the last case frame 2 takes 200 and 50, which
        // uses up its 250, so a single texel more is refused, and frame 3 starts with a full
        // share. The oversized 1000 of the second case leaves no debt to frame 2.
        var budget = new UploadBudget(250);
        var got = new List<string>();
        foreach (var request in requests.Split(' '))
        {
            var parts = request.Split(':');
            got.Add(budget.TryTake(int.Parse(parts[0]), int.Parse(parts[1])) ? "yes" : "no");
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void DistanceField_OnePixelShape_GivesEuclideanDistancesLessHalfAPixel()
    {
        const int size = 9;
        var coverage = new byte[size * size];
        coverage[4 * size + 4] = 255;
        coverage[0] = 100; // under half covered: outside
        // Distances run from pixel centre to pixel centre, less half a pixel to reach the shape's
        // edge: a neighbour is 1 - 0.5 = 0.5 away. Were the faint corner pixel counted as inside,
        // d[0] would be 0 and d[1] would be 0.5.
        var d = DistanceField.Outside(coverage, size, size);

        Assert.Equal(0f, d[4 * size + 4]);
        Assert.Equal(0.5f, d[4 * size + 5], 4);
        Assert.Equal(2.5f, d[4 * size + 1], 4);
        Assert.Equal(4.5f, d[0 * size + 1], 4);            // (3, 4) away
        Assert.Equal(MathF.Sqrt(32f) - 0.5f, d[0], 4);     // the corner, diagonal
    }

    [Fact]
    public void DistanceField_NoShape_IsFarEverywhere()
    {
        var d = DistanceField.Outside(new byte[12], 4, 3);
        // With no covered pixel there is no nearest one, so the test asks only for a value far
        // beyond the 4 by 3 picture.
        Assert.All(d, v => Assert.True(v > 1e3f));
    }

    [Fact]
    public void DrawList_GroupsOpaqueByStateInMakingOrderAndTranslucentBackToFront_SkippingFadedOnes()
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var red = new Material("Red", Color.FromHex("#FF0000"));
        var blue = new Material("Blue", Color.FromHex("#0000FF")) { Lit = false };
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f)) { Transparent = true };
        var gone = new Material("Gone", new Color(1f, 1f, 1f, 0f)) { Transparent = true };
        // Every object gets a box mesh of its own, so the grouping cannot rest on a shared mesh.
        // Objects with the same material need different z values, or NameOf would find two matches
        // and throw.
        void Add(string name, Material material, float z)
        {
            var obj = scene.CreateObject(name);
            obj.Transform.Position = new Vector3(0f, 0f, z);
            obj.AddComponent<MeshFilter>().Mesh = Primitives.Box(Vector3.One);
            obj.AddComponent<MeshRenderer>().Material = material;
        }
        Add("red far", red, 6f);
        Add("blue near", blue, -2f);
        Add("red near", red, 1f);
        Add("blue far", blue, 8f);
        Add("glass near", glass, -1f);
        Add("glass far", glass, 5f);
        Add("faded", gone, 0f);

        var list = new SceneDrawList();
        list.Collect(RenderList.For(scene), scene.MainCamera!.ViewMatrix, scene.MainCamera.ProjectionMatrix);

        // One run per state, in the order the meshes were made (a later mesh in the same plane shows).
        Assert.Equal(new[] { "red far", "red near", "blue near", "blue far" }, list.Opaque.Select(NameOf(scene)).ToArray());
        // Depth decides here: z = 5 is 15 units from the camera and z = -1 is 9, so the farther
        // one comes first. Among the opaque ones it does not, as blue at -2 stays before blue at
        // 8. The material with alpha 0 is in neither list.
        Assert.Equal(new[] { "glass far", "glass near" }, list.Transparent.Select(NameOf(scene)).ToArray());
    }

    // Draw items know their material and place, not their object: the object is found by position.
    private static Func<DrawItem, string> NameOf(Scene scene)
    {
        // The matrix is compared exactly, so the names must be looked up before anything in the
        // scene moves.
        var renderers = RenderList.For(scene).Renderers;
        return item => renderers.Single(r => r.Transform.LocalToWorldMatrix == item.World && r.Material == item.Material).SceneObject.Name;
    }

    [Fact]
    public void LabelDepth_FloatingTextsStandBeforeEveryWorldLabel_AndAWorldLabelBeforeItsPoint()
    {
        var scene = new Scene();
        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        scene.ScreenSize = new Vector2(540, 960);
        // The labels stand on the camera's axis, so only z and the layer can make their depths
        // differ.
        WorldLabel Label(float z, UILayer layer)
        {
            var obj = scene.CreateObject("Label");
            obj.Transform.Position = new Vector3(0f, 0f, z);
            var label = obj.AddComponent<WorldLabel>();
            label.Layer = layer;
            return label;
        }
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
        var position = cameraObject.Transform.Position;
        var near = UiRenderer.LabelDepth(Label(-9.5f, UILayer.WorldLabels), viewProjection, position);
        var far = UiRenderer.LabelDepth(Label(5f, UILayer.WorldLabels), viewProjection, position);
        var floating = UiRenderer.LabelDepth(Label(5f, UILayer.FloatingTexts), viewProjection, position);

        // Dividing Z by W gives the depth of the bare point, where smaller is nearer. The floating
        // text stands 15 units away and must still come before a world label only 0.5 units from
        // the camera.
        var point = Vector4.Transform(new Vector4(0f, 0f, 5f, 1f), viewProjection);
        Assert.True(far < point.Z / point.W, "a world label is not lifted towards the camera");
        Assert.True(near < far);
        Assert.True(floating < near, "a floating text would hide behind a world label");
    }
}
