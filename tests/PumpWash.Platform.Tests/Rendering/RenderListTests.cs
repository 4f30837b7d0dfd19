using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Tests.Rendering;

public class RenderListTests
{
    private static MeshRenderer AddRenderer(Scene scene, string name, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<MeshFilter>().Mesh = Primitives.Box(System.Numerics.Vector3.One);
        return obj.AddComponent<MeshRenderer>();
    }

    private static string[] Names(Scene scene) =>
        RenderList.For(scene).Renderers.Select(r => r.SceneObject.Name).ToArray();

    [Fact]
    public void Renderers_FollowEnablingActivationAndDestruction_InTheOrderTheyWereMade()
    {
        var scene = TestWorld.NewScene();
        var a = AddRenderer(scene, "a");
        var parent = scene.CreateObject("parent");
        var b = AddRenderer(scene, "b", parent.Transform);
        var c = AddRenderer(scene, "c");
        var d = AddRenderer(scene, "d");
        Assert.Equal(new[] { "a", "b", "c", "d" }, Names(scene));

        a.Enabled = false;
        parent.SetActive(false);           // a parent switched off takes its children out
        scene.Destroy(c.SceneObject);
        scene.Step(TestWorld.Dt);
        Assert.Equal(new[] { "d" }, Names(scene));

        // Back in the order they were made, not the order they came back in.
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(new[] { "a", "b", "d" }, Names(scene));
    }

    [Fact]
    public void Overlay_OfADirtLayerAddedAfterTheRenderer_IsFoundAndGoesWithIt()
    {
        var scene = TestWorld.NewScene();
        var renderer = AddRenderer(scene, "part");
        Assert.Null(renderer.Overlay);

        // A layer of its own picture: one cleared to nothing is left out of the drawing.
        var dirt = renderer.SceneObject.AddComponent(new PaintableTexture { BaseTexture = new Texture(2, 2) });
        Assert.Same(dirt.Current, renderer.Overlay);

        scene.Destroy(dirt);
        scene.Step(TestWorld.Dt);
        Assert.Null(renderer.Overlay);
    }
}
