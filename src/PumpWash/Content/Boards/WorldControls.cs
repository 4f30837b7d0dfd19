using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Input;
using PumpWash.Platform.Physics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Content.Boards;

/// <summary>
/// Purchase controls that stand on the board: a plate a finger can press (a <see cref="WorldButton"/>)
/// and popups that float over a fixture. A popup's panel is no control, so a tap beside its confirm
/// plate is a tap of the board, which closes every popup.
/// </summary>
public static class WorldControls
{
    private static readonly Color Outline = new(0.08f, 0.1f, 0.16f);

    public static readonly Material Sign = new("BuySign", Color.FromHex("#FFB300"));
    public static readonly Material Confirm = new("BuyConfirm", Color.FromHex("#43C463"));
    public static readonly Material Panel = new("PopupPanel", new Color(0.12f, 0.16f, 0.26f, 0.88f)) { Transparent = true, HidesLabelsBehind = true };
    /// <summary>A control that cannot be used now: grey, so it does not promise what a press will not do.</summary>
    public static readonly Material Unavailable = new("ControlUnavailable", Color.FromHex("#7D8592"));

    /// <summary>
    /// A pressable plate of <paramref name="size"/>; the finger's ray meets its box collider. With
    /// <paramref name="canPress"/>, the plate turns grey and ignores presses while it returns false.
    /// </summary>
    public static SceneObject Plate(Scene scene, string name, Transform parent, Vector3 localPosition, Vector3 size,
        Material material, FingerSelector selector, Action onPress, Func<bool>? canPress = null)
    {
        var control = scene.CreateObject(name, parent);
        control.Transform.LocalPosition = localPosition;
        control.AddComponent(new Selectable());
        var button = control.AddComponent(new WorldButton { fingerSelector = selector, onPress = onPress, canPress = canPress });
        var plate = scene.CreateObject("Plate", control.Transform);
        plate.AddComponent(new MeshFilter { Mesh = Primitives.RoundedBox(size, MathF.Min(0.1f, size.Y * 0.5f), 3) });
        var renderer = plate.AddComponent(new MeshRenderer { Material = material });
        plate.AddComponent(new BoxCollider { Size = size + new Vector3(0.1f, 0.2f, 0.1f) });
        if (canPress != null)
        {
            button.plate = renderer;
            button.availableMaterial = material;
            button.unavailableMaterial = Unavailable;
        }
        return control;
    }

    /// <summary>
    /// A popup: a translucent panel with a title, kept facing the camera whichever way its fixture is
    /// turned, and kept inside the window (inside the board's area when it fits there); inactive until its
    /// fixture opens it. Its local -Z looks at the camera, so its controls sit a little towards -Z
    /// (<see cref="PopupControlDepth"/>) to be the first thing a finger meets.
    /// </summary>
    public static SceneObject Popup(Scene scene, string name, Transform parent, Vector3 localPosition, Vector2 size, string title)
    {
        var popup = scene.CreateObject(name, parent);
        popup.Transform.LocalPosition = localPosition;
        popup.AddComponent(new Billboard());
        popup.AddComponent(new KeepOnScreen { size = size });
        var panel = scene.CreateObject("Panel", popup.Transform);
        panel.AddComponent(new MeshFilter { Mesh = Primitives.RoundedBox(new Vector3(size.X, size.Y, 0.06f), 0.03f, 2) });
        panel.AddComponent(new MeshRenderer { Material = Panel, CastShadow = false });
        // The panel shields what lies under it: a touch there is a plain tap, never a grab of a button beneath.
        panel.AddComponent(new Selectable());
        panel.AddComponent(new BoxCollider { Size = new Vector3(size.X, size.Y, 0.1f) });
        Label(scene, "Title", popup.Transform, new Vector3(0f, size.Y * 0.25f, -0.1f), 0.34f).Text = title;
        return popup;
    }

    /// <summary>How far in front of a popup's panel its controls stand.</summary>
    public const float PopupControlDepth = -0.12f;

    /// <summary>A text in the world, white with a dark outline.</summary>
    public static WorldLabel Label(Scene scene, string name, Transform parent, Vector3 localPosition, float fontSize)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        return obj.AddComponent(new WorldLabel
        {
            FontSize = fontSize,
            OutlineWidth = fontSize * 0.12f,
            OutlineColor = Outline,
        });
    }
}
