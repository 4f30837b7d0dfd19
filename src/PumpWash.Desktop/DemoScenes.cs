using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.Desktop;

/// <summary>Scenes the executable shows with --demo: the renderer's showcase, its alignment probe and its label layers.</summary>
public static class DemoScenes
{
    /// <summary>The colour of the probe's box, drawn unlit so the screenshot shows it exactly.</summary>
    public static readonly Color ProbeColor = new(0.9f, 0.1f, 0.6f);

    /// <summary>Lit primitives on a checkered floor: textures, a translucent scrolling pool and a glowing ball.</summary>
    public static Scene Shapes(int seed = 1)
    {
        var scene = new Scene(seed);
        AddCamera(scene, new Vector3(0f, 6.2f, -8.6f), new Vector3(0f, 0.7f, 0.9f), new Color(0.62f, 0.80f, 0.93f));

        var floor = scene.CreateObject("Floor");
        AddMesh(floor, Primitives.Plane(7f, 13f, 4), new Material("Floor", Color.White)
        {
            Texture = Checker(256, 8, Color.FromHex("#F4EBDD"), Color.FromHex("#E3D5C3")),
        });
        floor.Transform.Position = new Vector3(0f, 0f, 1f);

        Spinning(AddShape(scene, "Button", Primitives.RoundedBox(new Vector3(1.1f, 0.7f, 1.1f), 0.22f, 5),
            Color.FromHex("#FF8A3D"), new Vector3(-1.35f, 0.35f, -1.6f)), new Vector3(0f, 40f, 0f));
        AddShape(scene, "Ball", Primitives.Sphere(0.6f, 32, 16), Color.FromHex("#2EC4B6"), new Vector3(1.35f, 0.6f, -1.6f));
        AddShape(scene, "Tank", Primitives.Cylinder(0.5f, 1.4f, 32), Color.FromHex("#FFD23F"), new Vector3(-1.35f, 0.7f, 1.2f));
        var ring = AddShape(scene, "Ring", Primitives.Torus(0.55f, 0.2f, 40, 16), Color.FromHex("#EE6FA3"), new Vector3(1.35f, 0.75f, 1.2f));
        ring.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        Spinning(ring, new Vector3(0f, 70f, 0f));
        AddShape(scene, "Pill", Primitives.Capsule(0.45f, 1.7f, 32), Color.FromHex("#8E6CEF"), new Vector3(-0.9f, 0.85f, 3.8f));

        // A paintable part: clean white under a blotchy dirt layer, half of it already washed off.
        var dirty = AddShape(scene, "Dirty", Primitives.Sphere(0.55f, 32, 16), Color.White, new Vector3(0.9f, 0.55f, 3.8f));
        dirty.GetComponent<MeshRenderer>()!.Material!.Texture = Checker(64, 4, Color.White, Color.FromHex("#DDEEFF"));
        dirty.AddComponent<PaintableTexture>().BaseTexture = Dirt(128);
        dirty.AddComponent<Washer>();
        Spinning(dirty, new Vector3(0f, -30f, 0f));

        var glow = AddShape(scene, "Glow", Primitives.Sphere(0.28f, 24, 12), Color.FromHex("#FFF3A0"), new Vector3(0f, 2.3f, 1.4f));
        glow.GetComponent<MeshRenderer>()!.Material!.Emission = 0.6f;

        var pool = scene.CreateObject("Pool");
        AddMesh(pool, Primitives.Plane(2f, 2f, 16), new Material("Water", new Color(0.35f, 0.7f, 1f, 0.55f))
        {
            Texture = Stripes(128),
            Transparent = true,
            UvScrollSpeed = new Vector2(0f, 0.35f),
            Emission = 0.15f,
        });
        pool.Transform.Position = new Vector3(0f, 0.03f, -0.2f);
        pool.AddComponent<Ripples>();

        var bubble = AddShape(scene, "Bubble", Primitives.Sphere(0.42f, 32, 16), new Color(0.75f, 0.92f, 1f, 0.4f), new Vector3(0f, 0.5f, -0.2f));
        bubble.GetComponent<MeshRenderer>()!.Material!.Transparent = true;
        return scene;
    }

    /// <summary>One unlit box of <see cref="ProbeColor"/> at the origin, seen by a camera off to one side.</summary>
    public static Scene Probe()
    {
        var scene = new Scene();
        AddCamera(scene, new Vector3(1.4f, 1.8f, -5f), new Vector3(0.6f, 0.3f, 0f), new Color(0.2f, 0.2f, 0.25f));
        var box = AddShape(scene, "Probe", Primitives.Box(new Vector3(0.4f, 0.4f, 0.4f)), ProbeColor, Vector3.Zero);
        box.GetComponent<MeshRenderer>()!.Material!.Lit = false;
        return scene;
    }

    /// <summary>
    /// Labels and what covers them: a world label behind an unlit wall of <see cref="ProbeColor"/>, a
    /// floating text just as far behind it, a label behind a popup's translucent panel, a label in the
    /// open, and one under a panel of the canvas.
    /// </summary>
    public static Scene Layers()
    {
        var scene = new Scene();
        AddCamera(scene, new Vector3(0f, 0f, -6f), Vector3.Zero, new Color(0.2f, 0.2f, 0.25f));
        var wall = AddShape(scene, "Wall", Primitives.Box(new Vector3(2f, 2.2f, 0.2f)), ProbeColor, new Vector3(-1.2f, 0f, 0f));
        wall.GetComponent<MeshRenderer>()!.Material!.Lit = false;
        Label(scene, "Behind", new Vector3(-1.2f, 0.5f, 1.5f), UILayer.WorldLabels);
        // A popup's translucent panel hides the label behind it as a wall does.
        var panel = AddShape(scene, "PopupPanel", Primitives.Box(new Vector3(1.6f, 0.8f, 0.05f)), new Color(0.12f, 0.16f, 0.26f, 0.88f),
            new Vector3(1.1f, 1.8f, 0f));
        var panelLook = panel.GetComponent<MeshRenderer>()!.Material!;
        panelLook.Transparent = true;
        panelLook.HidesLabelsBehind = true;
        Label(scene, "BehindPanel", new Vector3(1.1f, 1.8f, 1f), UILayer.WorldLabels);
        Label(scene, "Floating", new Vector3(-1.2f, -0.5f, 1.5f), UILayer.FloatingTexts);
        Label(scene, "Open", new Vector3(1.1f, 0.6f, 0f), UILayer.WorldLabels);
        Label(scene, "Under", new Vector3(1.1f, -1.6f, 0f), UILayer.WorldLabels);
        var canvas = Canvas.Create(scene, "Canvas");
        UIFactory.Image(canvas.RectTransform, "Panel", null, LayersPanelColor, new Vector2(0.5f, 1f), new Vector2(2400f, 640f), Vector2.Zero);
        // A see-through canvas pane over half a label: the half under it is hidden, not dimmed.
        Label(scene, "UnderGlass", new Vector3(-0.9f, 2f, 0f), UILayer.WorldLabels);
        UIFactory.Image(canvas.RectTransform, "Glass", null, LayersGlassColor, Vector2.Zero, new Vector2(350f, 440f), new Vector2(252f, 0f));
        // A label almost faded out: its dark outline fades with it.
        var faded = Label(scene, "Faded", new Vector3(0.5f, -0.6f, 0f), UILayer.WorldLabels);
        faded.Color = Color.White.WithAlpha(0.03f);
        faded.OutlineWidth = 0.06f;
        faded.OutlineColor = Color.Black;
        return scene;
    }

    /// <summary>The colour of the see-through canvas pane in <see cref="Layers"/>.</summary>
    public static readonly Color LayersGlassColor = new(0.1f, 0.3f, 0.2f, 0.5f);

    /// <summary>The colour of the canvas panel in <see cref="Layers"/>.</summary>
    public static readonly Color LayersPanelColor = new(0.1f, 0.3f, 0.2f);

    private static WorldLabel Label(Scene scene, string name, Vector3 position, UILayer layer)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var label = obj.AddComponent<WorldLabel>();
        label.Text = "MMM";
        label.FontSize = 0.45f;
        label.Layer = layer;
        return label;
    }

    private static void AddCamera(Scene scene, Vector3 position, Vector3 target, Color background)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(target, Vector3.UnitY);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = background;
    }

    private static SceneObject AddShape(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        AddMesh(obj, mesh, new Material(name, color));
        obj.Transform.Position = position;
        return obj;
    }

    private static void AddMesh(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
    }

    private static void Spinning(SceneObject obj, Vector3 degreesPerSecond) =>
        obj.AddComponent(new Spinner { DegreesPerSecond = degreesPerSecond });

    private static Texture Checker(int size, int cells, Color a, Color b)
    {
        var image = new Image(size, size);
        var cell = size / cells;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                image.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        return new Texture(image, "Checker");
    }

    private static Texture Stripes(int size)
    {
        var image = new Image(size, size);
        for (var y = 0; y < size; y++)
        {
            var wave = 0.5f + 0.5f * MathF.Sin(y / (float)size * MathF.PI * 8f);
            for (var x = 0; x < size; x++)
            {
                var ripple = 0.5f + 0.5f * MathF.Sin((x / (float)size + wave * 0.08f) * MathF.PI * 6f);
                var v = 0.75f + 0.25f * wave * ripple;
                image.SetPixel(x, y, new Color(v, v, 1f, 0.7f + 0.3f * wave));
            }
        }
        return new Texture(image, "Ripples");
    }

    private static Texture Dirt(int size)
    {
        var image = new Image(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Mud on the left half of the texture (one side of the ball), clean on the other.
                var blotch = 0.5f + 0.5f * MathF.Sin(x * 0.21f) * MathF.Sin(y * 0.17f + x * 0.05f);
                var alpha = x < size / 2 ? 0.75f + 0.25f * blotch : 0f;
                image.SetPixel(x, y, new Color(0.42f + 0.1f * blotch, 0.30f + 0.05f * blotch, 0.18f, alpha));
            }
        return new Texture(image, "Mud");
    }

    /// <summary>Wipes a strip of the dirt layer clean every frame, the way a jet would (the texture's partial upload).</summary>
    private sealed class Washer : Component
    {
        private int column;

        protected override void OnFrame()
        {
            var layer = GetComponent<PaintableTexture>()!.Current;
            if (column >= layer.Width / 2) return;
            var pixels = layer.Image.Pixels;
            for (var y = layer.Height / 3; y < layer.Height * 2 / 3; y++) pixels[(y * layer.Width + column) * 4 + 3] = 0;
            layer.MarkDirty(column, layer.Height / 3, 1, layer.Height / 3);
            column++;
        }
    }

    /// <summary>Moves the pool's vertices every frame (the mesh's in-place re-upload).</summary>
    private sealed class Ripples : Component
    {
        private Vector3[] rest = [];
        private Vector3[] moved = [];

        protected override void OnFrame()
        {
            var mesh = GetComponent<MeshFilter>()!.Mesh!;
            if (rest.Length != mesh.VertexCount)
            {
                rest = mesh.Vertices.ToArray();
                moved = new Vector3[rest.Length];
            }
            var t = Clock.Time;
            for (var i = 0; i < rest.Length; i++)
            {
                var p = rest[i];
                moved[i] = p with { Y = 0.03f * MathF.Sin(p.X * 4f + t * 3f) * MathF.Cos(p.Z * 3f - t * 2f) };
            }
            mesh.SetVertices(moved);
        }
    }

    /// <summary>Turns its object at a steady rate.</summary>
    private sealed class Spinner : Component
    {
        public Vector3 DegreesPerSecond { get; set; }

        protected override void OnFrame()
        {
            var step = DegreesPerSecond * Clock.DeltaTime * MathEx.Deg2Rad;
            Transform.Rotation = Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z) * Transform.Rotation;
        }
    }
}
