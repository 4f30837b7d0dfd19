/*
 * Builds a self-contained showcase scene for the UI toolkit. Create sets up the camera, the box
 * with its label and the box's tween, then passes the scene to BuildCanvas, which lays out the
 * screen elements under one canvas root. After that the scene runs by itself: looping tweens drive
 * the motion, and the buy button's click handler keeps its count in a captured local, so two
 * scenes made here count separately. The sprites are registered before anything names them in a
 * text tag or an image.
 */
using System.Numerics;
using PumpWash.Content;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;

namespace PumpWash.Desktop;

/// <summary>
/// The UI toolkit's showcase (--ui-demo): every kind of element on one canvas, over a turning box that
/// carries a world label. The buttons work: buy counts up and drains the bar, the icons toggle.
/// </summary>
public static class UiDemo
{
    public static readonly Color Background = new(0.55f, 0.75f, 0.9f);
    /// <summary>
    /// Both bottom buttons use this colour; Merge differs through its disabled tint alone.
    /// </summary>
    public static readonly Color BuyColor = Color.FromHex("#34C759");
    /// <summary>
    /// Serves as the bars' background and also as the letter colour on the white note, so a change
    /// must stay readable in both roles.
    /// </summary>
    public static readonly Color PanelColor = Color.FromHex("#24335A");

    public static Scene Create()
    {
        // The demo shows the game's coin, drop and hand among the toolkit's own icons.
        GameSprites.Register();
        var scene = new Scene(1);

        var cameraObject = scene.CreateObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0f, 3f, -6f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.6f, 0f), Vector3.UnitY);

        // Despite its name, the variable holds the box: mesh, material and label sit on one
        // object, so the tween below turns the label's object too.
        var light = scene.CreateObject("Box");
        light.AddComponent<MeshFilter>().Mesh = Primitives.RoundedBox(new Vector3(1.4f, 0.8f, 1.4f), 0.25f, 5);
        light.AddComponent<MeshRenderer>().Material = new Material("Box", Color.FromHex("#FF8A3D"));
        light.Transform.Position = new Vector3(0f, 0.4f, 0f);
        var worldLabel = light.AddComponent<WorldLabel>();
        worldLabel.Text = "+1,500<sprite name=\"waterdrop\">";
        worldLabel.FontSize = 0.42f;
        // In the same units as FontSize; the renderer scales both together, so letters 42 pixels
        // high get an outline of 0.05 * 42 / 0.42 = 5 pixels.
        worldLabel.OutlineWidth = 0.05f;
        worldLabel.Offset = new Vector3(0f, 0.75f, 0f);
        // Half a turn in 6 seconds, then back the same way; linear easing keeps the speed even
        // between the ends.
        scene.Tweens.LocalRotate(light.Transform, new Vector3(0f, 180f, 0f), 6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        BuildCanvas(scene);
        return scene;
    }

    /// <summary>
    /// Siblings are drawn in hierarchy order, so the order of creation matters: the hand comes last
    /// to lie over the buy button.
    /// </summary>
    private static void BuildCanvas(Scene scene)
    {
        var canvas = Canvas.Create(scene, "Canvas");
        var root = canvas.RectTransform;
        // Anchors are fractions of the parent with Y growing downwards, so offsets from the top
        // are positive and those from the bottom negative.
        var top = new Vector2(0.5f, 0f);
        var bottom = new Vector2(0.5f, 1f);

        // Top bar: coins with an inline coin sprite, the level and a settings button.
        var bar = UIFactory.Image(root, "TopBar", "panel", PanelColor.WithAlpha(0.92f), top, new Vector2(1000f, 170f), new Vector2(0f, 40f));
        bar.SceneObject.AddComponent<Shadow>();
        var coins = UIFactory.Text(bar.RectTransform, "Coins", "<sprite name=\"coin\"> 12,345", 72f, Color.White,
            new Vector2(0f, 0.5f), new Vector2(520f, 110f), new Vector2(40f, 0f), TextAlignment.Left);
        coins.OutlineWidth = 4f;
        UIFactory.Text(bar.RectTransform, "Level", "Lv3", 64f, Color.FromHex("#FFD23F"), new Vector2(0.72f, 0.5f), new Vector2(200f, 100f), Vector2.Zero);
        var gear = UIFactory.Button(bar.RectTransform, "Settings", "", Color.FromHex("#5B6B95"), new Vector2(1f, 0.5f),
            new Vector2(120f, 120f), new Vector2(-25f, 0f), out _);
        // The icon lies over the button, so it must not be a raycast target, or it would take the
        // press meant for the button.
        UIFactory.Image(gear.Transform.SceneObject.GetComponent<RectTransform>()!, "Icon", "gear", Color.White,
            new Vector2(0.5f), new Vector2(84f, 84f), Vector2.Zero).RaycastTarget = false;

        // Experience bar.
        var slider = UIFactory.Slider(root, "XpBar", top, new Vector2(760f, 64f), new Vector2(0f, 250f),
            PanelColor.WithAlpha(0.85f), Color.FromHex("#FFD23F"), 8f);
        // Matches the caption, 13/20 = 0.65; the two are set separately.
        slider.Value = 0.65f;
        var xp = UIFactory.Text(slider.Transform.SceneObject.GetComponent<RectTransform>()!, "Count", "13/20", 44f, Color.White,
            new Vector2(0.5f), new Vector2(300f, 60f), Vector2.Zero);
        xp.OutlineWidth = 3f;

        // A half-transparent group: a note panel with an icon row.
        var groupRect = UIFactory.Element(root, "HalfAlpha", top, new Vector2(760f, 150f), new Vector2(0f, 360f));
        var group = groupRect.SceneObject.AddComponent<CanvasGroup>();
        // The renderer multiplies this alpha down the tree, so the note and its text fade while
        // their own colours stay opaque.
        group.Alpha = 0.5f;
        var note = UIFactory.Image(groupRect, "Note", "panel", Color.White, new Vector2(0.5f), new Vector2(760f, 150f), Vector2.Zero);
        UIFactory.Text(note.RectTransform, "Text", "Half alpha group <sprite name=\"star\">", 56f, PanelColor,
            new Vector2(0.5f), new Vector2(700f, 120f), Vector2.Zero);

        // Icon buttons on the right.
        var icons = new[] { "music", "sound", "restart", "lock" };
        for (var i = 0; i < icons.Length; i++)
        {
            // Offsets run -300, -140, 20, 180: a step of 160 leaves 30 units between buttons 130
            // high.
            var b = UIFactory.Button(root, "Icon " + icons[i], "", Color.FromHex("#5B6B95"), new Vector2(1f, 0.5f),
                new Vector2(130f, 130f), new Vector2(-30f, -300f + i * 160f), out _);
            UIFactory.Image(b.Transform.SceneObject.GetComponent<RectTransform>()!, "Icon", icons[i], Color.White,
                new Vector2(0.5f), new Vector2(86f, 86f), Vector2.Zero).RaycastTarget = false;
            // The disabled tint reaches the icon as well, since the renderer passes a button's
            // tint on to its children.
            if (icons[i] == "lock") b.Interactable = false;
        }

        // Bottom: buy (enabled) and a greyed button, with a hand pointing at buy.
        var buy = UIFactory.Button(root, "Buy", "BUY 150<sprite name=\"coin\">", BuyColor, bottom, new Vector2(520f, 190f),
            new Vector2(-180f, -110f), out var buyText);
        var disabled = UIFactory.Button(root, "Merge", "MERGE", BuyColor, bottom, new Vector2(300f, 190f),
            new Vector2(280f, -110f), out _);
        disabled.Interactable = false;
        var bought = 0;
        // The first click shows 200 and lowers the bar from 0.65 to 0.55; by the seventh the bar
        // is held at 0, while the price keeps rising by 50.
        buy.Clicked += () =>
        {
            bought++;
            buyText.Text = $"BUY {150 + bought * 50}<sprite name=\"coin\">";
            slider.Value = MathF.Max(0f, slider.Value - 0.1f);
        };

        // A pulsing star (the animator) and a tapping hand with a shadow.
        var star = UIFactory.Image(root, "Star", "star", Color.FromHex("#FFD23F"), new Vector2(0f, 0.5f), new Vector2(150f, 150f),
            new Vector2(60f, 220f));
        star.RaycastTarget = false;
        var animator = star.SceneObject.AddComponent<Animator>();
        // The tween is created in the state's callback and handed to the animator through Track;
        // the name must equal DefaultState below.
        animator.AddState("Pulse", a => a.Track(scene.Tweens.Scale(a.Transform, 1.25f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo)));
        animator.DefaultState = "Pulse";

        var hand = UIFactory.Image(root, "Hand", "hand", Color.White, bottom, new Vector2(200f, 200f), new Vector2(-150f, -170f));
        hand.RaycastTarget = false;
        // Rotation and scale work about the pivot, so the fingertip stays on its spot while the
        // hand tilts and squashes.
        hand.RectTransform.Pivot = GameSprites.HandFingertip;
        var handShadow = hand.SceneObject.AddComponent<Shadow>();
        handShadow.Distance = new Vector2(14f, 16f);
        handShadow.Color = new Color(0f, 0f, 0f, 0.3f);
        hand.RectTransform.Rotation = 12f;
        scene.Tweens.Scale(hand.Transform, new Vector3(1f, 0.85f, 1f), 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }
}
