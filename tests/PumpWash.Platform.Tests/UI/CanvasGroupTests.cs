/*
 * Checks that CanvasGroup opacity multiplies down the hierarchy and that Alpha stays within 0 to
 * 1.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void EffectiveAlpha_OfNestedGroups_MultipliesEnabledOnes()
    {
        var (_, canvas) = UiWorld.New();
        var outer = canvas.RectTransform.CreateChild("Outer");
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = outer.CreateChild("Middle");
        var off = middle.SceneObject.AddComponent<CanvasGroup>();
        off.Alpha = 0.1f;
        // The disabled group must count as 1: the leaf gets 0.5 * 0.4 = 0.2, where including the
        // 0.1 would give 0.02. Asked about the middle object itself, only the outer 0.5 applies.
        off.Enabled = false;
        var inner = middle.CreateChild("Inner");
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var leaf = inner.CreateChild("Leaf");

        Assert.Equal(0.2f, CanvasGroup.EffectiveAlpha(leaf.SceneObject), 5);
        Assert.Equal(0.5f, CanvasGroup.EffectiveAlpha(middle.SceneObject), 5);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    public void Alpha_OutOfRange_IsClamped(float set, float expected)
    {
        var scene = TestWorld.NewScene();
        var group = scene.CreateObject("Group").AddComponent<CanvasGroup>();

        // Values beyond either end are pulled to the nearest limit, and the property reads back
        // the limited value.
        group.Alpha = set;

        Assert.Equal(expected, group.Alpha);
    }
}
