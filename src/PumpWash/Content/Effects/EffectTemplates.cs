using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Content.Effects;

/// <summary>The pooled effects of the water system: bubbles in the pipe, splashes, floating money and the tap ring.</summary>
public static class EffectTemplates
{
    /// <summary>A bubble: a translucent ball that rides the main pipe's spline.</summary>
    public static SceneTemplate Bubble(float speed)
    {
        var mesh = Primitives.Sphere(0.24f, 14, 10);
        var material = new Material("Bubble", new Color(0.55f, 0.85f, 1f, 0.75f)) { Transparent = true, Emission = 0.35f };
        return new SceneTemplate("PipeBubble", root =>
        {
            var follower = root.AddComponent(new SplineFollower { Speed = speed });
            var model = root.Scene.CreateObject("Model", root.Transform);
            model.AddComponent(new MeshFilter { Mesh = mesh });
            model.AddComponent(new MeshRenderer { Material = material, CastShadow = false });
            root.AddComponent(new PipeBubble { follower = follower, model = model.Transform });
        });
    }

    /// <summary>A splash: droplets thrown out along the surface's normal (the copy's +Z), fading as they fly.</summary>
    public static SceneTemplate Splash()
    {
        // A droplet is a few pixels across: a coarse ball looks the same and costs the renderer far less.
        var mesh = Primitives.Sphere(0.06f, 6, 2);
        var offsets = new[]
        {
            new Vector3(0f, 0f, 0.35f), new Vector3(0.22f, 0.1f, 0.22f), new Vector3(-0.22f, 0.1f, 0.22f),
            new Vector3(0.1f, -0.2f, 0.25f), new Vector3(-0.1f, 0.25f, 0.2f),
        };
        return new SceneTemplate("Splash", root =>
        {
            // Each copy fades its own material.
            var material = new Material("Splash", new Color(0.85f, 0.95f, 1f, 0.85f)) { Transparent = true, Lit = false };
            for (var i = 0; i < offsets.Length; i++)
            {
                var drop = root.Scene.CreateObject("Drop" + i, root.Transform);
                drop.Transform.LocalPosition = offsets[i];
                drop.Transform.LocalScale = new Vector3(i == 0 ? 1.4f : 1f);
                drop.AddComponent(new MeshFilter { Mesh = mesh });
                drop.AddComponent(new MeshRenderer { Material = material, CastShadow = false });
            }
            root.AddComponent(new EffectBurst { duration = 0.45f, startScale = 1.2f, endScale = 0.3f, fadeMaterials = { material } });
        });
    }

    /// <summary>Floating money: "$" and the amount, which pops up, rises and fades ("Show").</summary>
    public static SceneTemplate ScoreText()
    {
        var gold = Color.FromHex("#FFE14D");
        return new SceneTemplate("ScoreText", root =>
        {
            var labelObject = root.Scene.CreateObject("Label", root.Transform);
            var label = labelObject.AddComponent(new WorldLabel
            {
                FontSize = 0.38f,
                Color = gold,
                OutlineWidth = 0.05f,
                OutlineColor = new Color(0.2f, 0.12f, 0.02f),
                Layer = UILayer.FloatingTexts,
            });
            var anim = root.AddComponent(new Animator());
            var lift = labelObject.Transform;
            Action<float> fade = alpha => label.Color = gold.WithAlpha(alpha);
            anim.AddState("Show", a =>
            {
                lift.LocalPosition = Vector3.Zero;
                lift.LocalScale = new Vector3(0.4f);
                label.Color = gold;
                a.Scale(lift, 1f, 0.25f).SetEase(Platform.Tweens.Ease.OutBack);
                a.LocalMove(lift, new Vector3(0f, 1f, 0f), 1.7f).SetEase(Platform.Tweens.Ease.OutQuad);
                a.Float(1f, 0f, 0.9f, fade).SetDelay(0.8f);
            });
            root.AddComponent(new ScoreText { text = label, anim = anim });
        });
    }

    /// <summary>The tap ring: seen face-on just in front of the camera, it widens and fades.</summary>
    public static SceneTemplate TapRing()
    {
        // About 35 pixels across on a 1000-pixel-high window at 1 unit from the camera.
        var mesh = Primitives.Torus(0.03f, 0.0035f, 32, 6);
        return new SceneTemplate("TapRing", root =>
        {
            var material = new Material("TapRing", new Color(1f, 1f, 1f, 0.9f)) { Transparent = true, Lit = false };
            var ring = root.Scene.CreateObject("Ring", root.Transform);
            // The torus lies around its Y axis; turned to lie around the camera's line of sight.
            ring.Transform.LocalRotation = MathEx.FromEuler(90f, 0f, 0f);
            ring.AddComponent(new MeshFilter { Mesh = mesh });
            ring.AddComponent(new MeshRenderer { Material = material, CastShadow = false });
            root.AddComponent(new EffectBurst { duration = 0.4f, startScale = 0.4f, endScale = 1.6f, fadeMaterials = { material } });
        });
    }
}
