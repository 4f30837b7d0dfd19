/*
 * Checks a single sprayer: its swing, the shape of its fan, splashes, washing, payouts, its mesh
 * and its purchase. JetRig builds the sprayer in a bare scene, paused, and runs 12 frames so that
 * the first splash is due. A test then sets width, miss length or payout, calls UpdateMesh itself
 * and looks for what the pass left behind: the mesh, the brush transform and spawned components.
 * The scene clock moves only through Step, so intervals are exact. The purchase test uses a full
 * TestGame instead, since buying needs the StateManager.
 */
using System.Numerics;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.State;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Tests.Water;

/// <summary>
/// One sprayer alone in a scene: its nozzle at the origin looking along +Z, paused so a test drives
/// <see cref="WaterJet.UpdateMesh"/> itself, and optionally a wall across its path.
/// </summary>
public sealed class JetRig : IDisposable
{
    /// <summary>
    /// The centre ray can hit both layers, but only the object layer is in the cleanable mask. A
    /// wall on this layer therefore stops the water and yields no money.
    /// </summary>
    public const int WallLayer = 9;
    public const int ObjectLayer = 8;

    /// <summary>
    /// An empty marker, so that splashes can be found and counted by type.
    /// </summary>
    public sealed class Splash : Component { }

    /// <summary>
    /// A null wall distance builds no wall, so that the rays miss.
    /// </summary>
    public JetRig(float? wallDistance = null, int wallLayer = WallLayer, float maxLength = 5f)
    {
        Scene = new Scene();
        // Makes a fault inside the scene reach the test as an exception, so that it cannot pass
        // unnoticed.
        Scene.Faults.Rethrow = true;
        var root = Scene.CreateObject("Jet");
        var nozzle = Scene.CreateObject("Nozzle", root.Transform);
        var spray = Scene.CreateObject("Spray", nozzle.Transform);
        var brush = Scene.CreateObject("Brush", spray.Transform);
        Jet = root.AddComponent(new WaterJet
        {
            obj = nozzle.Transform,
            spray = spray,
            meshFilter = Scene.CreateObject("Fan", spray.Transform).AddComponent(new MeshFilter()),
            cleaner = brush.AddComponent(new PaintSphere()),
            sprayLeft = Scene.CreateObject("SprayLeft", spray.Transform).Transform,
            sprayRight = Scene.CreateObject("SprayRight", spray.Transform).Transform,
            maxLength = maxLength,
            layerMask = LayerMask.FromLayers(WallLayer, ObjectLayer),
            cleanableLayerMask = LayerMask.FromLayers(ObjectLayer),
            sprayHitTemplate = new SceneTemplate("Splash", s => s.AddComponent(new Splash())),
            scoreTextTemplate = new SceneTemplate("Score", s => s.AddComponent(new ScoreText())),
            maxMoneySpawnOffsetX = 0f,
            isPaused = true,
        });
        if (wallDistance is { } d)
        {
            Wall = Scene.CreateObject("Wall");
            Wall.Layer = wallLayer;
            Wall.Transform.Position = new Vector3(0f, 0f, d);
            // Wide enough to catch the outermost splash rays, and so thin that its front face lies
            // only 0.0005 before the given distance, within the rounding the tests allow.
            Wall.AddComponent(new BoxCollider { Size = new Vector3(40f, 40f, 0.001f) });
        }
        // Past the first splash interval, so the first pass may throw.
        Step(12);
    }

    public Scene Scene { get; }
    public WaterJet Jet { get; }
    public SceneObject? Wall { get; }

    public void Step(int frames)
    {
        // One step is a sixtieth of a second, so the 12 frames of the constructor make 0.2
        // seconds.
        for (var i = 0; i < frames; i++) Scene.Step(1f / 60f);
    }

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Scene.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// The scene belongs to the rig, so every test holds the rig in a using variable.
    /// </summary>
    public void Dispose() => Scene.DestroyAll();
}

public class WaterJetTests
{
    [Theory]
    [InlineData(0f, -5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 15f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, -5f)]
    [InlineData(7f, 15f)]
    public void UpdatePassedTime_Phase_IsATriangleWaveBetweenTheAngles(float time, float pitch)
    {
        // The wave runs from -5 to 15 degrees and back in 2 seconds. Time 7 is three full periods
        // plus 1, so it gives the same 15 degrees as time 1.
        using var rig = new JetRig();

        rig.Jet.UpdatePassedTime(time);

        Assert.Equal(pitch, rig.Jet.rotationAngle, 4);
    }

    [Theory]
    [InlineData(45f, new[] { 0f, 5f, -5f, 10f, -10f, 15f, -15f, 20f, -20f, 22.5f, -22.5f })]
    [InlineData(40f, new[] { 0f, 5f, -5f, 10f, -10f, 15f, -15f, 20f, -20f })]
    public void UpdateMesh_WallAhead_CastsSplashRaysEveryFiveDegreesOutToHalfTheWidth(float width, float[] degrees)
    {
        // At a width of 45 the half is 22.5: pairs at 5, 10, 15 and 20 plus one at the edge make
        // 11 rays with the centre. At 40 the edge falls on the 20 degree step and is not cast
        // twice, which leaves 9.
        using var rig = new JetRig(wallDistance: 2f);
        rig.Jet.UpdateWaterJetAngle(width);

        rig.Jet.UpdateMesh();

        // The nozzle sits at the origin looking along +Z, so a splash's X and Z alone give back
        // the angle of its ray.
        var hits = rig.All<JetRig.Splash>().Select(s => MathF.Atan2(s.Transform.Position.X, s.Transform.Position.Z) * MathEx.Rad2Deg);
        // Both sides are sorted because the order in which splashes are spawned does not matter.
        Assert.Equal(degrees.OrderBy(d => d), hits.OrderBy(d => d), new AngleComparer());
        Assert.All(rig.All<JetRig.Splash>(), s => Assert.Equal(-Vector3.UnitZ, s.Transform.Forward, new VectorComparer()));
    }

    [Fact]
    public void UpdateMesh_SecondPassWithinTheSplashInterval_ThrowsNoSplashes()
    {
        using var rig = new JetRig(wallDistance: 2f);
        rig.Jet.UpdateMesh();
        var first = rig.All<JetRig.Splash>().Count;

        // Three frames, 0.05 seconds, are too soon for new splashes. The four after them bring the
        // gap to about 0.117 seconds, which is enough.
        rig.Step(3);
        rig.Jet.UpdateMesh();

        Assert.Equal(first, rig.All<JetRig.Splash>().Count);
        rig.Step(4);
        rig.Jet.UpdateMesh();
        // The splashes of the first pass are still in the scene, so a second full set doubles the
        // count.
        Assert.Equal(2 * first, rig.All<JetRig.Splash>().Count);
    }

    [Theory]
    [InlineData(2f, float.PositiveInfinity, 2f)]      // a hit shortens the fan and puts the brush there
    [InlineData(4.99f, float.PositiveInfinity, 4.99f)]
    [InlineData(null, float.PositiveInfinity, 5f)]    // a miss without a miss length: full length
    [InlineData(null, 1.5f, 1.5f)]                    // a miss stops at the miss length, inside the bay
    [InlineData(3f, 1.5f, 3f)]                        // a hit beyond it still reaches the hit
    public void UpdateMesh_CentreRay_ShapesTheFanToTheHitOrToItsMissLength(float? wall, float missLength, float length)
    {
        using var rig = new JetRig(wallDistance: wall);
        var jet = rig.Jet;
        jet.missLength = missLength;
        jet.UpdateWaterJetAngle(30f);
        jet.UpdateMoneySpawning(0f, 1f);
        var brush = jet.cleaner!.Transform;

        jet.UpdateMesh();

        var mesh = jet.meshFilter!.Mesh!;
        // The mesh is built flat, with its length along Y and its width along X, so the bounds
        // give the reach of the fan directly.
        Assert.Equal(length, mesh.Bounds.Max.Y, 2);
        // Half the far edge is half the start width plus length times the tangent of half the 30
        // degree angle. A length of 2 adds about 0.536.
        var halfFar = jet.startWidth / 2f + mesh.Bounds.Max.Y * MathF.Tan(15f * MathEx.Deg2Rad);
        Assert.Equal(halfFar, mesh.Bounds.Max.X, 3);
        if (wall != null)
        {
            // The brush moves along Z by the fan's length and grows to the full width of the far
            // edge, so it paints where the water lands.
            Assert.Equal(new Vector3(0f, 0f, mesh.Bounds.Max.Y), brush.LocalPosition, new VectorComparer());
            Assert.Equal(new Vector3(2f * halfFar, 0.1f, 2f * halfFar), brush.LocalScale, new VectorComparer());
            Assert.NotEmpty(rig.All<JetRig.Splash>());
        }
        else
        {
            // A miss leaves the brush as it was created and starts neither splashes nor money,
            // even though the fan itself is still drawn.
            Assert.Equal(Vector3.Zero, brush.LocalPosition);
            Assert.Equal(Vector3.One, brush.LocalScale);
            Assert.Empty(rig.All<JetRig.Splash>());
            Assert.Empty(rig.All<ScoreText>());
            Assert.Equal(0f, jet.lastScoreTextSpawnTime);
        }
        // The edge sprays turn out to the fan's edges.
        Assert.Equal(-15f, MathF.Atan2(jet.sprayLeft!.Forward.X, jet.sprayLeft.Forward.Z) * MathEx.Rad2Deg, 3);
        Assert.Equal(15f, MathF.Atan2(jet.sprayRight!.Forward.X, jet.sprayRight.Forward.Z) * MathEx.Rad2Deg, 3);
    }

    [Fact]
    public void UpdateMesh_WaterLandsOnAPart_WashesItsDirt()
    {
        using var rig = new JetRig();
        var part = rig.Scene.CreateObject("Part");
        part.Layer = JetRig.ObjectLayer;
        part.Transform.Position = new Vector3(0f, 0f, 2f);
        // Turns the plane upright so that it stands across the centre ray.
        part.Transform.Rotation = MathEx.FromEuler(-90f, 0f, 0f);
        var plane = PumpWash.Platform.Geometry.Primitives.Plane(2f, 2f);
        part.AddComponent(new MeshFilter { Mesh = plane });
        part.AddComponent(new MeshCollider { Mesh = plane });
        var dirt = new Texture(32, 32);
        dirt.Image.Fill(new Color(0.4f, 0.3f, 0.2f, 1f));
        var paintable = part.AddComponent(new PaintableTexture { BaseTexture = dirt });
        // A frame runs before the first count, and the zero shows that setting up the texture does
        // not itself count as washing.
        rig.Step(1);
        Assert.Equal(0, paintable.ChangedTexels);

        rig.Jet.UpdateWaterJetAngle(40f);
        rig.Jet.UpdateMesh();

        // Some texels must change but not all: the water cleans the patch under the brush, not the
        // whole part.
        Assert.InRange(paintable.ChangedTexels, 1, paintable.CoveredTexels - 1);
    }

    [Fact]
    public void CreateMoney_RayMissesTheObject_PaysNothingAndTriesAgainNextFrame()
    {
        // The centre ray lands on the floor's layer, which the money ray ignores.
        using var rig = new JetRig(wallDistance: 2f, wallLayer: JetRig.WallLayer);
        var jet = rig.Jet;
        // The rig has already run for 0.2 seconds, so a payout every 0.1 is due on the first pass
        // and only the missed ray can hold it back.
        jet.UpdateMoneySpawning(0.1f, 3f);

        jet.UpdateMesh();
        Assert.Empty(rig.All<ScoreText>());
        // The spawn time must stay unset on a miss. If it were stamped, the sprayer would wait a
        // whole interval before it tried again.
        Assert.Equal(0f, jet.lastScoreTextSpawnTime);

        // Only the layer changes, so the money ray now hits the same wall at the same distance.
        rig.Wall!.Layer = JetRig.ObjectLayer;
        rig.Step(1);
        jet.UpdateMesh();

        var text = Assert.Single(rig.All<ScoreText>());
        Assert.Equal(rig.Scene.Clock.Time, jet.lastScoreTextSpawnTime);
        // In front of the surface by moneySpawnOffsetZ, along the ray.
        Assert.Equal(1.5f, text.Transform.Position.Z, 1);
    }

    [Fact]
    public void CreateMoney_IntervalNeverSet_SpawnsNoMoney()
    {
        // The wall is on the object layer and would pay, so the missing interval is the only thing
        // that prevents money, even after 120 more frames.
        using var rig = new JetRig(wallDistance: 2f, wallLayer: JetRig.ObjectLayer);

        rig.Jet.UpdateMesh();
        rig.Step(120);
        rig.Jet.UpdateMesh();

        Assert.Empty(rig.All<ScoreText>());
    }

    [Theory]
    [InlineData(1, 4, 6)]
    [InlineData(16, 289, 1536)]
    public void CreateMesh_Segments_FillsOneMeshWithTheGrid(int segments, int vertices, int indices)
    {
        // A grid of n segments has (n + 1) squared vertices and 6 n squared indices: 16 gives 17 x
        // 17 = 289 and 256 x 6 = 1536.
        using var rig = new JetRig();
        var jet = rig.Jet;
        jet.segments = segments;

        // The corners go in as near left, far left, near right, far right. The vertices come out
        // row by row from the near edge, left to right.
        var mesh = jet.CreateMesh(new Vector2(-0.1f, 0f), new Vector2(-1f, 2f), new Vector2(0.1f, 0f), new Vector2(1f, 2f));
        var again = jet.CreateMesh(new Vector2(-0.1f, 0f), new Vector2(-2f, 3f), new Vector2(0.1f, 0f), new Vector2(2f, 3f));

        // The second call must refill the same mesh object. The vertex checks below use the second
        // call's corners, so stale data from the first would fail them.
        Assert.Same(mesh, again);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.IndexCount);
        Assert.Equal(new Vector2(1f, 1f), mesh.UVs[^1]);
        Assert.Equal(new Vector3(2f, 3f, 0f), mesh.Vertices[^1]);
        // The exact lists are spelled out only for the single quad, which is split into the
        // triangles 0, 2, 1 and 2, 3, 1.
        if (segments != 1) return;
        Assert.Equal(new[] { 0, 2, 1, 2, 3, 1 }, mesh.Triangles.ToArray());
        Assert.Equal(new[] { new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f), new Vector3(-2f, 3f, 0f), new Vector3(2f, 3f, 0f) },
            mesh.Vertices.ToArray());
        Assert.Equal(new[] { Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, 1f), Vector2.One }, mesh.UVs.ToArray());
    }

    [Fact]
    public void UpdateMesh_AngleOf180_LogsTheErrorAndStillBuildsTheFan()
    {
        using var rig = new JetRig(wallDistance: 2f);
        // Capture starts before the angle is set, so the error is caught whichever of the two
        // calls logs it.
        using var log = Log.Capture();
        rig.Jet.UpdateWaterJetAngle(180f);

        rig.Jet.UpdateMesh();

        Assert.Contains(log.Errors, e => e.StartsWith("Angle is to big: 180"));
        // 289 vertices are the full grid of 16 segments, so the error does not cut the build
        // short.
        Assert.Equal(289, rig.Jet.meshFilter!.Mesh!.VertexCount);
    }

    [Theory]
    [InlineData(300f, 3, true, 0f)]     // exactly the price and the level
    [InlineData(299.5f, 3, false, 299.5f)]
    [InlineData(300f, 2, false, 300f)]
    public void Buy_CoinsAndLevel_UnlocksOnlyWhenBothSuffice(float coins, int xpLevel, bool unlocked, float coinsAfter)
    {
        using var game = new TestGame(TestContent.Boards(1));
        var buyUI = game.Scene.CreateObject("BuyUI");
        var spray = game.Scene.CreateObject("Spray");
        var jet = game.Scene.CreateObject("Jet").AddComponent(new WaterJet
        {
            data = new CleanerAsset { price = 300, xpLevel = 3 },
            isLocked = true,
            buyUI = buyUI,
            spray = spray,
        });
        // The spray starts out active, and after this frame the locked jet has hidden it. Without
        // that check the last assertion would prove nothing.
        game.StepFrames(1);
        Assert.False(spray.ActiveSelf);
        StateManager.Instance!.SetCoins(coins);
        StateManager.Instance.SetXPLevel(xpLevel);

        jet.Buy();

        Assert.Equal(unlocked, jet.IsUnlocked);
        Assert.Equal(coinsAfter, StateManager.Instance.GetCoins());
        // The buy UI and the spray are opposites: a refused purchase keeps the first visible and
        // the second hidden, and takes no coins.
        Assert.Equal(!unlocked, buyUI.ActiveSelf);
        Assert.Equal(unlocked, spray.ActiveSelf);
    }

    private sealed class AngleComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.01f;
        /// <summary>
        /// Values that are equal within the tolerance could hash differently, so a constant keeps
        /// the hash consistent with Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}

/// <summary>
/// Compares positions, scales and directions within a thousandth of a unit, to absorb rounding in
/// the transform and mesh arithmetic. The constant hash serves the same purpose as in
/// AngleComparer.
/// </summary>
internal sealed class VectorComparer : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
    public int GetHashCode(Vector3 v) => 0;
}
