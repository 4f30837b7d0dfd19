/*
 * Checks which UI element lies under a screen point. RaycastTopmost returns the front element that
 * accepts hits, and ButtonAt goes on from that element to the button that would receive the click,
 * or null. Most tests share a fixture with a button half covered by an image, then switch off one
 * property at a time and probe the same points again. The last test follows the result into the
 * touch input.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class HitTestTests
{
    // At 1080 x 1920 one canvas unit is one pixel.
    private static (Scene Scene, Canvas Canvas, UIButton Button, UIImage Cover) Fixture()
    {
        // The button spans x 100 to 300 and the cover x 200 to 300, both at y 100 to 200. So (150,
        // 150) meets only the button, while (250, 150) meets both.
        var (scene, canvas) = UiWorld.New(1080f, 1920f);
        var buttonRect = UiWorld.Child(canvas.RectTransform, "Button", Vector2.Zero, new Vector2(200f, 100f), new Vector2(100f, 100f));
        var button = buttonRect.SceneObject.AddComponent<UIButton>();
        // A later sibling over the right half of the button.
        var coverRect = UiWorld.Child(canvas.RectTransform, "Cover", Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 100f));
        var cover = coverRect.SceneObject.AddComponent<UIImage>();
        return (scene, canvas, button, cover);
    }

    [Fact]
    public void RaycastTopmost_WhereALaterImageCoversTheButton_FindsTheImage()
    {
        var (scene, _, button, cover) = Fixture();
        var ui = UISystem.Of(scene);

        Assert.Same(button.GetComponent<RectTransform>(), ui.RaycastTopmost(new Vector2(150f, 150f)));
        Assert.Same(cover.RectTransform, ui.RaycastTopmost(new Vector2(250f, 150f)));
        // The image is a sibling of the button, not its child, so it swallows the click instead of
        // passing it on.
        Assert.Null(ui.ButtonAt(new Vector2(250f, 150f)));
        Assert.Null(ui.RaycastTopmost(new Vector2(500f, 500f)));
    }

    [Fact]
    public void RaycastTopmost_UnderACanvasGroupThatDoesNotBlock_PassesThroughToTheButton()
    {
        var (scene, _, button, cover) = Fixture();
        cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        Assert.Same(button, UISystem.Of(scene).ButtonAt(new Vector2(250f, 150f)));
    }

    [Fact]
    public void RaycastTopmost_OverAnInactiveOrNonTargetElement_PassesThrough()
    {
        var (scene, _, button, cover) = Fixture();
        var ui = UISystem.Of(scene);

        cover.SceneObject.SetActive(false);
        Assert.Same(button, ui.ButtonAt(new Vector2(250f, 150f)));

        // The cover is made active again first, so that the raycast flag alone accounts for the
        // next result.
        cover.SceneObject.SetActive(true);
        cover.RaycastTarget = false;
        Assert.Same(button, ui.ButtonAt(new Vector2(250f, 150f)));

        button.SceneObject.SetActive(false);
        Assert.Null(ui.RaycastTopmost(new Vector2(150f, 150f)));
    }

    [Fact]
    public void RaycastTopmost_OnAChildOfAButton_ClicksGoToTheButton()
    {
        var (scene, _, button, _) = Fixture();
        var icon = button.GetComponent<RectTransform>()!.CreateChild("Icon");
        // A quarter of the button's width and half its height is (100 + 50, 100 + 50), exactly the
        // point probed below.
        icon.AnchorMin = icon.AnchorMax = new Vector2(0.25f, 0.5f);
        icon.SizeDelta = new Vector2(40f, 40f);
        icon.SceneObject.AddComponent<UIImage>();

        var ui = UISystem.Of(scene);
        Assert.Same(icon, ui.RaycastTopmost(new Vector2(150f, 150f)));
        // The icon is what gets hit, but the click belongs to the button above it in the
        // hierarchy.
        Assert.Same(button, ui.ButtonAt(new Vector2(150f, 150f)));
    }

    [Fact]
    public void RaycastTopmost_TextLabelsByDefault_TakeNoClicks()
    {
        var (scene, canvas) = UiWorld.New(1080f, 1920f);
        var rect = UiWorld.Child(canvas.RectTransform, "Label", Vector2.Zero, new Vector2(300f, 100f), Vector2.Zero);
        // The label has text and its rect contains the probed point, so a miss comes from labels
        // not being raycast targets by default.
        rect.SceneObject.AddComponent<TextLabel>().Text = "Level 1";

        Assert.Null(UISystem.Of(scene).RaycastTopmost(new Vector2(50f, 50f)));
    }

    [Fact]
    public void RaycastTopmost_OfTwoCanvases_PrefersTheHigherSortOrder()
    {
        var (scene, low) = UiWorld.New(1080f, 1920f);
        var high = Canvas.Create(scene, "High");
        var lowImage = low.RectTransform.CreateChild("Low");
        lowImage.SceneObject.AddComponent<UIImage>();
        var highImage = high.RectTransform.CreateChild("High");
        highImage.SceneObject.AddComponent<UIImage>();
        var centre = new Vector2(540f, 960f);
        var ui = UISystem.Of(scene);

        Assert.Same(highImage, ui.RaycastTopmost(centre));
        // Lowering the order must count at the next raycast, with no scene step between.
        high.SortOrder = -1;
        Assert.Same(lowImage, ui.RaycastTopmost(centre));
    }

    [Fact]
    public void FingerDown_OverAnImageOrButton_StartsOverTheUi()
    {
        var (scene, _, _, _) = Fixture();
        // Nullable, so that a finger event that never arrives fails both assertions instead of
        // passing as false.
        bool? overButton = null, overNothing = null;
        scene.Touch.FingerDown += f => { if (f.Id == 1) overButton = f.StartedOverGui; else overNothing = f.StartedOverGui; };

        // Both fingers go down before the same step, so each must get its own answer from its own
        // position.
        scene.Touch.FeedDown(1, new Vector2(150f, 150f));
        scene.Touch.FeedDown(2, new Vector2(700f, 900f));
        scene.Step(TestWorld.Dt);

        Assert.True(overButton);
        Assert.False(overNothing);
    }
}
