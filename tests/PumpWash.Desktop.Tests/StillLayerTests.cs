/*
 * Checks which meshes the draw list moves into its still layer and which stay among the moving
 * ones. Board holds a scene with a camera and collects the list once per frame; a test changes
 * objects in a callback just before a collect, then reads Still, Moving and StillVersion. Results
 * depend on how many frames have run, counted from StillFramesToJoin and FramesBetweenJoins, so
 * adding or reordering Frames calls shifts what a test sees.
 */
using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Desktop.Tests;

public class StillLayerTests
{
    /// <summary>
    /// After this many frames the layer is still empty; the first join comes one frame later. Tests
    /// that only need a filled layer therefore run Join + 2 frames.
    /// </summary>
    private const int Join = StillMeshes.StillFramesToJoin;

    // A camera looking at a row of boxes; each box is its own renderer with its own material.
    private sealed class Board
    {
        public readonly Scene Scene = new();
        public readonly SceneDrawList List = new();
        private readonly Camera camera;

        public Board()
        {
            var obj = Scene.CreateObject("Camera");
            camera = obj.AddComponent<Camera>();
            obj.Transform.Position = new Vector3(0f, 0f, -10f);
            obj.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        }

        /// <summary>
        /// The material is named after the box, which is how the name lists below find it. With the
        /// default size, boxes at 0 and 3 end at 0.25 and begin at 2.75, so they do not touch.
        /// </summary>
        public SceneObject Box(string name, float x, Vector3? size = null)
        {
            var obj = Scene.CreateObject(name);
            obj.Transform.Position = new Vector3(x, 0f, 0f);
            obj.AddComponent<MeshFilter>().Mesh = Primitives.Box(size ?? new Vector3(0.5f, 0.5f, 0.5f));
            obj.AddComponent<MeshRenderer>().Material = new Material(name, Color.White);
            return obj;
        }

        public Camera Camera => camera;

        /// <summary>Frames collected so far.</summary>
        public int Frame { get; private set; }

        public void Frames(int count, Action? eachFrame = null)
        {
            for (var i = 0; i < count; i++)
            {
                Frame++;
                // Runs before the matrices are read, so a change to an object or to the camera
                // belongs to this very frame's collect.
                eachFrame?.Invoke();
                var view = camera.ViewMatrix;
                var projection = camera.ProjectionMatrix;
                List.Collect(RenderList.For(Scene), in view, in projection);
            }
        }

        public string[] Still => Names(List.Still);

        public string[] Moving => Names(List.Opaque);

        /// <summary>
        /// Sorted, so the tests compare who is in a list and not the order of drawing.
        /// </summary>
        private string[] Names(List<DrawItem> items) =>
            items.Select(i => i.Material.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>
    /// The overlay texture is never repainted here, so a box that wears it is kept out for having
    /// an overlay and not for a change in it.
    /// </summary>
    private sealed class Dirt : Component, IMeshOverlay
    {
        public Texture? OverlayTexture { get; } = new(4, 4);
    }

    public static TheoryData<string, bool> Kinds => new()
    {
        { "stands still", true },
        { "moves every frame", false },
        { "carries a dirt layer", false },
        { "has a scrolling texture", false },
        { "is recoloured every frame", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AMesh_ThatStandsStillLongEnough_AndOnlyThat_IsDrawnFromTheLayer(string kind, bool joins)
    {
        var board = new Board();
        var box = board.Box("Box", 0f);
        var renderer = box.GetComponent<MeshRenderer>()!;
        var material = renderer.Material!;
        if (kind == "carries a dirt layer") renderer.SetOverlay(box.AddComponent<Dirt>());
        if (kind == "has a scrolling texture")
        {
            material.Texture = new Texture(4, 4);
            // Nothing is set again after this: the speed alone keeps the box out of the layer.
            material.UvScrollSpeed = new Vector2(0f, 0.5f);
        }
        var step = 0;
        void Change()
        {
            step++;
            if (kind == "moves every frame") box.Transform.Position = new Vector3(step * 0.001f, 0f, 0f);
            // Blue alternates between 0.5 and 1, so the colour differs from the frame before each
            // time.
            if (kind == "is recoloured every frame") material.Color = new Color(1f, 1f, step % 2 == 0 ? 1f : 0.5f);
        }

        board.Frames(Join, Change);
        Assert.Empty(board.Still);
        board.Frames(2, Change);
        Assert.Equal(joins ? ["Box"] : Array.Empty<string>(), board.Still);
        Assert.Equal(joins ? Array.Empty<string>() : ["Box"], board.Moving);
    }

    public static TheoryData<string> Changes => new()
    {
        "moved", "recoloured", "texture repainted", "mesh rebuilt", "hidden", "made translucent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AMember_LeavesTheLayerTheFrameItChanges_AndTheOthersStay(string change)
    {
        var board = new Board();
        var box = board.Box("Box", 0f);
        board.Box("Other", 3f);
        var material = box.GetComponent<MeshRenderer>()!.Material!;
        // Set before the first frame, so that giving the box a texture is not itself the change
        // under test.
        material.Texture = new Texture(4, 4);
        board.Frames(Join + 2);
        Assert.Equal(["Box", "Other"], board.Still);
        var version = board.List.StillVersion;

        board.Frames(1, () =>
        {
            switch (change)
            {
                case "moved": box.Transform.Position = new Vector3(0f, 0.01f, 0f); break;
                case "recoloured": material.Color = new Color(0.9f, 1f, 1f); break;
                case "texture repainted": material.Texture.MarkDirty(0, 0, 1, 1); break;
                // Rebuilding the normals counts as a change even though the box keeps its shape.
                case "mesh rebuilt": box.GetComponent<MeshFilter>()!.Mesh!.RecalculateNormals(); break;
                case "hidden": box.SetActive(false); break;
                case "made translucent": material.Transparent = true; break;
            }
        });

        Assert.Equal(["Other"], board.Still);
        // A new version is the sign that the layer's old drawing no longer holds.
        Assert.NotEqual(version, board.List.StillVersion);
    }

    [Fact]
    public void TheCamera_Moving_EmptiesTheLayer_UntilItStandsStillAgain()
    {
        var board = new Board();
        board.Box("Box", 0f);
        board.Frames(Join + 2);
        Assert.Equal(["Box"], board.Still);

        var z = -10f;
        // The box itself stands still, but its picture on the screen shifts with the camera, so it
        // cannot stay in the layer. Afterwards the full wait starts again.
        board.Frames(5, () => board.Camera.Transform.Position = new Vector3(0f, 0f, z -= 0.1f));
        Assert.Empty(board.Still);
        Assert.Equal(["Box"], board.Moving);

        board.Frames(Join + 2);
        Assert.Equal(["Box"], board.Still);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshesThatComeToRest_JoinTogether_SoTheLayerIsSeldomDrawnAnew(bool aMemberLeavesMeanwhile)
    {
        var board = new Board();
        board.Box("First", 0f);
        var leaving = board.Box("Leaving", -3f);
        var second = board.Box("Second", 3f);
        var x = 3f;
        // The second comes to rest ten frames after the first.
        board.Frames(10, () => second.Transform.Position = new Vector3(x += 0.01f, 0f, 0f));
        // The second box last moved in frame 10 and has now stood still for Join + 2 frames. That
        // is long enough to join, yet it is absent because the others joined in frame Join + 1.
        board.Frames(Join + 2);
        Assert.Equal(["First", "Leaving"], board.Still);
        var version = board.List.StillVersion;

        if (aMemberLeavesMeanwhile)
        {
            // The layer is drawn anew for the one that leaves: the waiting one joins in the same drawing.
            board.Frames(5);
            board.Frames(1, () => leaving.Transform.Position = new Vector3(-3f, 1f, 0f));
            Assert.Equal(["First", "Second"], board.Still);
            return;
        }
        // It waits for the next join rather than making one of its own right after the first.
        var nextJoin = Join + 1 + StillMeshes.FramesBetweenJoins;
        // Stops one frame short of the next join. Join + 12 frames have run by now, so this runs
        // FramesBetweenJoins - 12 more, and the single frame below must bring the second box in.
        board.Frames(nextJoin - 1 - board.Frame);
        Assert.Equal(["First", "Leaving"], board.Still);
        Assert.Equal(version, board.List.StillVersion);
        board.Frames(1);
        Assert.Equal(["First", "Leaving", "Second"], board.Still);
    }

    [Fact]
    public void AStillMesh_DrawnAfterAMovingOneItTouches_StaysWithTheMovingOnes()
    {
        // A part that turns, with a still picture laid on it: the picture is made later, so it shows
        // over the part where both lie in one plane; drawn from the layer it would go under.
        var board = new Board();
        // The first three boxes share a centre and a depth of 0.5, so their front faces lie in one
        // plane. The turning part reaches at most 1.41 from the centre, and the box at 5 begins at
        // 4.75, so that one may join although it is made after the part.
        board.Box("Floor", 0f, new Vector3(4f, 4f, 0.5f));
        var part = board.Box("Part", 0f, new Vector3(2f, 2f, 0.5f));
        board.Box("Picture", 0f, new Vector3(1f, 1f, 0.5f));
        board.Box("Apart", 5f);
        var angle = 0f;

        // Four times the wait, so the picture is not left out for lack of time. The part turns a
        // little in every frame and so never comes to rest.
        board.Frames(Join * 4, () => part.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle += 0.01f));

        // What is drawn before the moving part keeps its place in the layer.
        Assert.Equal(["Apart", "Floor"], board.Still);
        Assert.Equal(["Part", "Picture"], board.Moving);
    }
}
