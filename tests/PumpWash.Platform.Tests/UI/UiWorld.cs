/*
 * Shared set-up and tolerant comparisons for the UI layout tests. New builds a scene with a
 * canvas, Child adds an anchored rect below a parent, and the asserts compare the resulting
 * pixels.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

/// <summary>A scene with one canvas at a given screen size (reference 1080 x 1920, halfway match).</summary>
internal static class UiWorld
{
    /// <summary>
    /// The default size is half the reference on both axes, so one canvas unit is half a pixel
    /// unless a test passes its own size.
    /// </summary>
    public static (Scene Scene, Canvas Canvas) New(float width = 540f, float height = 960f)
    {
        var scene = TestWorld.NewScene();
        scene.ScreenSize = new Vector2(width, height);
        var canvas = Canvas.Create(scene);
        return (scene, canvas);
    }

    public static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = parent.CreateChild(name);
        rect.SetAnchor(anchor, size, position);
        return rect;
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // Position and size are compared one by one because scaling and rotation leave small float
        // errors; a difference equal to the tolerance already fails.
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
