/*
 * Checks the count of texels whose alpha has moved away from the base texture, and the ratios
 * built from it. Parts and brushes come from PaintFixture; a stamp, clear or replace changes a
 * part's layer, and its ChangeCounter is then compared with a known share or with
 * PaintFixture.CountChanged, which recounts from the pixels. The mesh decides which texels take
 * part in the ratio, so changes to its texture coordinates are tested too.
 */
using System.Numerics;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Tests.Painting;

public class ChangeCounterTests
{
    private static readonly Vector3 LeftHalf = new(1f, 0.5f, 40f); // at x = -0.5: cleans u < 0.5

    [Fact]
    public void GetRatio_ListOrEveryLiveCounter_WeighsPartsByTheirTexels()
    {
        var scene = TestWorld.NewScene();
        var big = PaintFixture.Part(scene, size: 64, name: "Big");
        var small = PaintFixture.Part(scene, size: 32, name: "Small");
        // Moved out of the brush's reach, which spans x = -1 to 0, so this part stays unchanged
        // and adds texels to the total alone.
        small.Transform.Position = new Vector3(5f, 0f, 0f);
        PaintFixture.Brush(scene, new Vector3(-0.5f, 0f, 0f), LeftHalf).Stamp();
        var bigCounter = big.GetComponent<ChangeCounter>()!;
        var smallCounter = small.GetComponent<ChangeCounter>()!;

        Assert.Equal(0.5f, ChangeCounter.GetRatio(scene, new[] { bigCounter }));
        Assert.Equal(0f, ChangeCounter.GetRatio(scene, new[] { smallCounter }));
        // 2048 of 4096 + 1024 texels, not the mean of the two ratios.
        Assert.Equal(0.4f, ChangeCounter.GetRatio(scene, null), 5);
        // An empty list means the same as null: the scene's live counters are used.
        Assert.Equal(0.4f, ChangeCounter.GetRatio(scene, Array.Empty<ChangeCounter>()), 5);

        scene.Destroy(small.SceneObject);
        scene.Step(TestWorld.Dt);

        // With the small part gone the ratio returns to 2048 / 4096. A destroyed counter still
        // held in the caller's list must be left out too, or the second check would give 0.4.
        Assert.Equal(0.5f, ChangeCounter.GetRatio(scene, null));
        Assert.Equal(0.5f, ChangeCounter.GetRatio(scene, new[] { bigCounter, smallCounter }));
    }

    [Fact]
    public void GetRatio_SceneWithoutCounters_IsZero()
    {
        var scene = TestWorld.NewScene();

        // With no texels to divide by, the ratio is zero and not NaN.
        Assert.Equal(0f, ChangeCounter.GetRatio(scene, null));
    }

    [Fact]
    public void ChangedTexels_AfterManyRandomStampsAndClears_EqualsAFullRecount()
    {
        var scene = TestWorld.NewScene();
        // A base with mixed alpha, some of it too faint for erasing to count as a change.
        var dirt = PaintFixture.Dirt(96, 64, (x, y) => (byte)((x / 8 + y / 8) % 3 == 0 ? 5 : (x + y) % 2 == 0 ? 255 : 120));
        var part = PaintFixture.Part(scene, mesh: PaintFixture.Plane(8), dirt: dirt);
        part.Transform.EulerAngles = new Vector3(20f, 35f, 0f);
        part.Transform.LocalScale = new Vector3(1.5f, 1f, 0.8f);
        var brush = PaintFixture.Brush(scene, Vector3.Zero, Vector3.One);
        var counter = part.GetComponent<ChangeCounter>()!;
        // The fixed seed repeats the same 300 stamps on each run, so a failure can be reproduced.
        var rng = new Rng(7);
        var sawFall = false;

        for (var i = 0; i < 300; i++)
        {
            brush.Transform.Position = part.Transform.TransformPoint(new Vector3(rng.Range(-0.6f, 0.6f), rng.Range(-0.1f, 0.1f), rng.Range(-0.6f, 0.6f)));
            brush.Transform.EulerAngles = new Vector3(rng.Range(0f, 360f), rng.Range(0f, 360f), 0f);
            brush.Transform.LocalScale = new Vector3(rng.Range(0.05f, 0.6f), rng.Range(0.05f, 0.6f), rng.Range(0.05f, 0.6f));
            brush.Hardness = rng.Range(0f, 1f);
            // From about 1 to 64 alpha levels per full stamp, so texels cross the change threshold
            // both gradually and in one jump.
            brush.Strength = rng.Range(0.005f, 0.25f);
            // A copy is needed here, because the stamp changes the layer's pixels and BackToBase
            // compares the two states.
            var before = part.GetReadableCopy().Pixels;
            brush.Stamp();
            sawFall |= BackToBase(before, part);
            // Compared after each stamp, so a wrong step in the running count shows at the stamp
            // that caused it.
            Assert.Equal(PaintFixture.CountChanged(part), counter.ChangedTexels);
            if (i == 150)
            {
                // Opaque everywhere: faint and half-faint texels now count as changed, and erasing them
                // back toward their base takes them out of the count again.
                part.Replace(PaintFixture.Dirt(96, 64).Image, Color.White);
                Assert.Equal(PaintFixture.CountChanged(part), counter.ChangedTexels);
            }
        }

        // Guards the test itself: without a texel returning to its base, the falling side of the
        // count would go untested.
        Assert.True(sawFall, "no stamp brought a texel back to its base");
        // Neither none nor all of the covered texels may be changed, since at those ends an error
        // in the count could be hidden.
        Assert.InRange(counter.ChangedTexels, 1, counter.CoveredTexels - 1);
        Assert.Equal(PaintFixture.CountChanged(part), counter.ChangedTexels);
    }

    // Whether a stamp returned some texel from changed to within the threshold of its base.
    private static bool BackToBase(byte[] before, PaintableTexture part)
    {
        var after = part.Current.Image.Pixels;
        var base_ = part.BaseTexture!.Image.Pixels;
        // Starts at byte 3 and steps by 4 to visit the alpha of each texel; colour plays no part
        // in the count.
        for (var i = 3; i < after.Length; i += 4)
            if (Math.Abs(before[i] - base_[i]) > PaintableTexture.ChangeThreshold && Math.Abs(after[i] - base_[i]) <= PaintableTexture.ChangeThreshold)
                return true;
        return false;
    }

    [Fact]
    public void CoveredTexels_MeshCoveringPartOfTheTexture_CountsOnlyThoseAndFollowsMeshChanges()
    {
        var scene = TestWorld.NewScene();
        // u runs 0..0.5: the left 32 columns, plus the one-texel fringe kept for filtering at the seam.
        var mesh = PaintFixture.Plane(4, uMax: 0.5f);
        var part = PaintFixture.Part(scene, mesh: mesh);
        var counter = part.GetComponent<ChangeCounter>()!;

        Assert.Equal(33 * 64, counter.CoveredTexels);

        PaintFixture.Brush(scene, Vector3.Zero, new Vector3(4f, 1f, 4f)).Stamp();

        Assert.Equal(1f, counter.Ratio);
        // u = 0.75 is column 48, outside the 33 covered columns. The brush spans it, yet it stays
        // dirty, and the ratio still reaches 1.
        Assert.Equal(255, PaintFixture.AlphaAt(part, 0.75f, 0.5f));

        var full = PaintFixture.Plane(4);
        mesh.SetUVs(full.UVs);

        // New coordinates on the same mesh object widen the coverage without a new component. The
        // 2112 texels already cleaned stay counted, so the ratio drops from 1 to 2112 / 4096,
        // about 0.516.
        Assert.Equal(64 * 64, counter.CoveredTexels);
        Assert.Equal(33f * 64 / (64 * 64), counter.Ratio, 5);
    }

    [Fact]
    public void Ratio_PartWithoutMesh_CountsEveryTexel()
    {
        var scene = TestWorld.NewScene();
        var obj = scene.CreateObject("Bare");
        var part = obj.AddComponent(new PaintableTexture { BaseTexture = PaintFixture.Dirt(16, 8) });
        var counter = obj.AddComponent<ChangeCounter>();

        // Tinting with zero alpha makes the opaque dirt fully transparent, so all 128 texels count
        // as changed.
        part.Clear(part.BaseTexture, new Color(1f, 1f, 1f, 0f));

        Assert.Same(part, counter.Paintable);
        Assert.Equal(16 * 8, counter.CoveredTexels);
        Assert.Equal(1f, counter.Ratio);
    }
}
