using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tests.Painting;

public class PaintSphereTests
{
    // Brush centre (x, z) on the unit plane, its x and z diameters, the share of texels it should clean,
    // and the tolerance its edge allows (texels whose centre sits on the rim may fall either way).
    public static TheoryData<string, float, float, float, float, double, double> Coverage => new()
    {
        // Centred on the left edge and very long in z: the left half, up to x = 0 within 0.001.
        { "left half", -0.5f, 0f, 1f, 40f, 0.5, 1.0 / 64 },
        { "whole part", 0f, 0f, 4f, 4f, 1.0, 0.0 },
        // A disc of radius 0.25: pi / 16 of the square; the rim passes through about 2 * pi * 0.25 * 64 texels.
        { "centre disc", 0f, 0f, 0.5f, 0.5f, Math.PI / 16, 0.5 * 2 * Math.PI * 0.25 * 64 / 4096 },
        { "beside the part", 2f, 0f, 1f, 1f, 0.0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(Coverage))]
    public void Stamp_HardBrush_CleansTheShareOfTexelsInsideIt(string label, float x, float z, float sizeX, float sizeZ, double share, double tolerance)
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        var brush = PaintFixture.Brush(scene, new Vector3(x, 0f, z), new Vector3(sizeX, 0.5f, sizeZ));

        brush.Stamp();

        var counter = part.GetComponent<ChangeCounter>()!;
        Assert.True(Math.Abs(counter.Ratio - share) <= tolerance + 1e-6, $"{label}: ratio {counter.Ratio}, expected {share} ± {tolerance}");
        Assert.Equal(PaintFixture.CountChanged(part), counter.ChangedTexels);
        Assert.Equal(64 * 64, counter.CoveredTexels);
    }

    // The brush stays at world (0.25, 0, 0); the part moves, turns or grows after it was created,
    // so the spot painted is at local x = (0.25 - offset) rotated and scaled back, i.e. at u = local x + 0.5.
    [Theory]
    [InlineData("in place", 0f, 0f, 1f, 0.75f)]
    [InlineData("moved right", 0.5f, 0f, 1f, 0.25f)]
    [InlineData("turned half round", 0f, 180f, 1f, 0.25f)]
    [InlineData("doubled", 0f, 0f, 2f, 0.625f)]
    public void Stamp_PartTransformChanged_PaintsWhereTheSurfaceNowIs(string label, float offsetX, float yaw, float scale, float paintedU)
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        part.Transform.Position = new Vector3(offsetX, 0f, 0f);
        part.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        part.Transform.LocalScale = new Vector3(scale);
        var brush = PaintFixture.Brush(scene, new Vector3(0.25f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f));

        brush.Stamp();

        Assert.True(PaintFixture.AlphaAt(part, paintedU, 0.5f) == 0, $"{label}: u {paintedU} still dirty");
        Assert.True(PaintFixture.AlphaAt(part, 1f - paintedU, 0.5f) == 255, $"{label}: mirror spot cleaned");
        Assert.True(PaintFixture.CountChanged(part) > 0 && PaintFixture.CountChanged(part) < 64 * 64 / 20, $"{label}: painted {PaintFixture.CountChanged(part)} texels");
    }

    [Fact]
    public void Stamp_SoftBrush_ClearsTheCentreAndFadesTowardTheRim()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        // Radius 0.25 over a 64-texel unit square: 16 texels from the centre to the rim. The centre sits
        // on the centre of texel (32, 32), the one point a brush without a hard core takes fully.
        var texelCentre = new Vector3(0.5f / 64, 0f, 0.5f / 64);
        var brush = PaintFixture.Brush(scene, texelCentre, new Vector3(0.5f, 0.5f, 0.5f), hardness: 0f);

        brush.Stamp();

        Assert.Equal(0, PaintFixture.AlphaAt(part, 0.5f, 0.5f));
        var halfway = PaintFixture.AlphaAt(part, 0.5f + 0.125f, 0.5f);
        var nearRim = PaintFixture.AlphaAt(part, 0.5f + 0.22f, 0.5f);
        Assert.InRange(halfway, 64, 192);            // smoothstep gives half the loss at half the radius
        Assert.InRange(nearRim, (byte)(halfway + 1), (byte)254);
        Assert.Equal(255, PaintFixture.AlphaAt(part, 0.5f + 0.3f, 0.5f));
    }

    [Fact]
    public void Stamp_WeakBrush_TakesSeveralStampsToClean()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        PaintFixture.Brush(scene, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), strength: 0.25f);

        scene.Steps(2);
        var afterTwo = PaintFixture.AlphaAt(part, 0.5f, 0.5f);
        scene.Steps(2);

        Assert.Equal(255 - 2 * 64, afterTwo);
        Assert.Equal(0, PaintFixture.AlphaAt(part, 0.5f, 0.5f));
    }

    public static TheoryData<string> IdleBrushes => new() { "far away", "flat to nothing", "disabled", "on an inactive object", "part disabled" };

    [Theory]
    [MemberData(nameof(IdleBrushes))]
    public void Frame_BrushReachingNoSurface_ChangesNothing(string setup)
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        var brush = PaintFixture.Brush(scene, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        switch (setup)
        {
            case "far away": brush.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case "flat to nothing": brush.Transform.LocalScale = new Vector3(0.5f, 0f, 0.5f); break;
            case "disabled": brush.Enabled = false; break;
            case "on an inactive object": brush.SceneObject.SetActive(false); break;
            case "part disabled": part.Enabled = false; break;
        }
        part.Current.TakeDirtyRegion(out _, out _, out _, out _);

        scene.Steps(3);

        Assert.Equal(part.BaseTexture!.Image.Pixels, part.Current.Image.Pixels);
        Assert.Equal(0f, part.GetComponent<ChangeCounter>()!.Ratio);
        Assert.False(part.Current.TakeDirtyRegion(out _, out _, out _, out _));
    }

    [Fact]
    public void Stamp_SmallBrush_MarksOnlyThePaintedRectangleDirty()
    {
        var scene = TestWorld.NewScene();
        var part = PaintFixture.Part(scene);
        var brush = PaintFixture.Brush(scene, new Vector3(0.25f, 0f, -0.25f), new Vector3(0.2f, 0.2f, 0.2f));
        part.Current.TakeDirtyRegion(out _, out _, out _, out _);

        brush.Stamp();

        Assert.True(part.Current.TakeDirtyRegion(out var x, out var y, out var w, out var h));
        Assert.InRange(w, 1, 16);
        Assert.InRange(h, 1, 16);
        var pixels = part.Current.Image.Pixels;
        for (var ty = 0; ty < 64; ty++)
        for (var tx = 0; tx < 64; tx++)
        {
            var painted = pixels[(ty * 64 + tx) * 4 + 3] != 255;
            var inside = tx >= x && tx < x + w && ty >= y && ty < y + h;
            Assert.False(painted && !inside, $"texel ({tx}, {ty}) changed outside the dirty rectangle");
        }
    }

    [Fact]
    public void Stamp_TurnedFlatBrush_PaintsAStripeAlongItsLongAxes()
    {
        var scene = TestWorld.NewScene();
        // The part stands upright facing -z, as a cleanable faces a sprayer.
        var part = PaintFixture.Part(scene);
        part.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        // A sprayer's brush: wide in x and z, thin in y; it lies across the upright part as a horizontal stripe.
        var brush = PaintFixture.Brush(scene, Vector3.Zero, new Vector3(2f, 0.1f, 2f));

        brush.Stamp();

        // Local z of the part is world y after the turn, so the stripe runs along u at v = 0.5.
        Assert.Equal(0, PaintFixture.AlphaAt(part, 0.1f, 0.5f));
        Assert.Equal(0, PaintFixture.AlphaAt(part, 0.9f, 0.5f));
        Assert.Equal(255, PaintFixture.AlphaAt(part, 0.5f, 0.1f));
        Assert.Equal(255, PaintFixture.AlphaAt(part, 0.5f, 0.9f));
        Assert.Equal(64 * 64 * 0.1, part.GetComponent<ChangeCounter>()!.ChangedTexels, 64.0 * 2);
    }
    public static TheoryData<string, float, float, float> SlantedDiscs => new()
    {
        { "thin disc tilted down", 35f, 20f, 0.06f },
        { "thin disc on edge", 90f, 45f, 0.1f },
        { "thick disc", 10f, 70f, 0.8f },
    };

    /// <summary>
    /// A slanted flat brush across a round part paints exactly the texels whose surface point lies inside
    /// it, the far corners of its box included: the cells it skips must hold nothing it reaches.
    /// </summary>
    [Theory]
    [MemberData(nameof(SlantedDiscs))]
    public void Stamp_SlantedFlatBrushOnRoundPart_PaintsExactlyTheTexelsInsideIt(string label, float pitch, float yaw, float thickness)
    {
        var scene = TestWorld.NewScene();
        var mesh = Primitives.Sphere(0.5f, 24, 16);
        var part = PaintFixture.Part(scene, 128, mesh);
        part.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        var brush = PaintFixture.Brush(scene, new Vector3(0.1f, 0.15f, -0.2f), new Vector3(1.4f, thickness, 1.4f));
        brush.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);

        brush.Stamp();

        var map = TexelSurfaceMap.For(mesh, part.Width, part.Height);
        Matrix4x4.Invert(brush.Transform.LocalToWorldMatrix, out var worldToBrush);
        var pixels = part.Current.Image.Pixels;
        var inside = 0;
        for (var e = 0; e < map.Count; e++)
        {
            var world = Vector3.Transform(new Vector3(map.X[e], map.Y[e], map.Z[e]), part.Transform.LocalToWorldMatrix);
            var unit = Vector3.Transform(world, worldToBrush) * 2f; // the brush's scale is its diameters
            var expected = unit.LengthSquared() < 0.999f;
            var uncertain = MathF.Abs(unit.LengthSquared() - 1f) <= 0.001f;
            if (expected) inside++;
            if (!uncertain) Assert.True(expected == (pixels[map.Texels[e] * 4 + 3] == 0), $"{label}: texel entry {e}");
        }
        Assert.True(inside > 50, $"{label}: the brush reached only {inside} texels");
    }
}
