/*
 * Checks how a UIButton turns touches into clicks. Each test feeds finger events in screen points
 * and steps the scene so that they are handled, then reads a click counter and the pressed state.
 * A click needs both ends of the press on a button that is active and interactable throughout.
 */
using System.Numerics;
using PumpWash.Platform.UI;

namespace PumpWash.Platform.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 200, so this point is inside it and Off is well
    /// clear.
    /// </summary>
    private static readonly Vector2 On = new(150f, 150f);
    private static readonly Vector2 Off = new(800f, 1500f);

    /// <summary>
    /// Clicks is returned as a function because the counter is a captured local; a plain int in the
    /// tuple would stay at 0.
    /// </summary>
    private static (Scene Scene, UIButton Button, Func<int> Clicks) Fixture()
    {
        var (scene, canvas) = UiWorld.New(1080f, 1920f);
        var rect = UiWorld.Child(canvas.RectTransform, "Button", Vector2.Zero, new Vector2(200f, 100f), new Vector2(100f, 100f));
        var button = rect.SceneObject.AddComponent<UIButton>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        return (scene, button, () => clicks);
    }

    /// <summary>
    /// A step follows each event, so down, move and up are handled in separate frames and in that
    /// order.
    /// </summary>
    private static void Tap(Scene scene, Vector2 down, Vector2 up)
    {
        scene.Touch.FeedDown(0, down);
        scene.Step(TestWorld.Dt);
        scene.Touch.FeedMove(0, up);
        scene.Step(TestWorld.Dt);
        scene.Touch.FeedUp(0, up);
        scene.Step(TestWorld.Dt);
    }

    [Fact]
    public void Click_DownAndUpOnTheButton_FiresOnceOnTheWayUp()
    {
        var (scene, button, clicks) = Fixture();
        var onClick = 0;
        button.OnClick = () => onClick++;

        scene.Touch.FeedDown(0, On);
        scene.Step(TestWorld.Dt);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks());

        scene.Touch.FeedUp(0, On);
        scene.Step(TestWorld.Dt);
        Assert.False(button.IsPressed);
        Assert.Equal(1, clicks());
        Assert.Equal(1, onClick);
    }

    [Theory]
    [InlineData(true, false)]   // down on it, up elsewhere
    [InlineData(false, true)]   // down elsewhere, up on it
    public void Click_WhenOnlyOneEndIsOnTheButton_DoesNotFire(bool downOn, bool upOn)
    {
        var (scene, _, clicks) = Fixture();

        Tap(scene, downOn ? On : Off, upOn ? On : Off);

        Assert.Equal(0, clicks());
    }

    [Fact]
    public void Click_OnANonInteractableButton_DoesNothingButTheFingerIsStillOverTheUi()
    {
        var (scene, button, clicks) = Fixture();
        button.Interactable = false;
        var startedOverGui = false;
        // Subscribed before the tap, since the flag is read at the moment the finger goes down.
        scene.Touch.FingerDown += f => startedOverGui = f.StartedOverGui;

        Tap(scene, On, On);
        // A direct call must be refused as well, not only a touch.
        button.Click();

        Assert.Equal(0, clicks());
        Assert.True(startedOverGui);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Click_UnderANonInteractableCanvasGroup_DoesNothing()
    {
        var (scene, button, clicks) = Fixture();
        // The group sits on the button's parent, so the block has to be found by looking up the
        // hierarchy.
        button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false;

        Tap(scene, On, On);

        Assert.Equal(0, clicks());
        Assert.False(button.IsInteractableInHierarchy);
    }

    [Fact]
    public void Click_AfterTheButtonWasHiddenDuringThePress_DoesNotFire()
    {
        var (scene, button, clicks) = Fixture();

        scene.Touch.FeedDown(0, On);
        scene.Step(TestWorld.Dt);
        // Hidden between down and up, with the finger still at the same point, so only the
        // button's inactive state can stop the click.
        button.SceneObject.SetActive(false);
        scene.Touch.FeedUp(0, On);
        scene.Step(TestWorld.Dt);

        Assert.Equal(0, clicks());
    }
}
