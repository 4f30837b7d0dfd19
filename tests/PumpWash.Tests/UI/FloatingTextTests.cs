/*
 * Checks the short-lived effects that come from the scene's pool: the money text and the tap
 * effect. Each test triggers an effect, reads what it shows or where it stands, or steps past its
 * lifetime and looks at the pool. CountAvailable rises only once a copy has been handed back, so
 * it tells whether the effect has ended.
 */
using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class FloatingTextTests
{
    private static readonly SceneTemplate MoneyText = new("MoneyText", root =>
    {
        var label = root.AddComponent(new WorldLabel());
        var anim = root.AddComponent(new Animator());
        // ScoreText plays this state by its name, so the name here must stay "Show".
        anim.AddState("Show", a => a.Scale(a.Transform, 1.2f, 0.3f));
        root.AddComponent(new ScoreText { text = label, anim = anim });
    });

    [Theory]
    [InlineData(5f, "$5")]
    [InlineData(2.5f, "$2.5")]
    [InlineData(2.54f, "$2.5")]
    [InlineData(0f, "$0")]
    public void ScoreText_Score_ShowsDollarAndAtMostOneDecimal(float score, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The decimal sign follows the current culture, and some cultures would print "$2,5". The
        // finally block puts the old culture back, even when an assertion fails, so other tests
        // are not affected.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var ui = new UiScene();
            var copy = ui.Scene.Pool.Spawn(MoneyText, Vector3.Zero, Quaternion.Identity);

            copy.GetComponent<ScoreText>()!.ShowScore(score);

            Assert.Equal(expected, copy.GetComponent<WorldLabel>()!.Text);
            Assert.Equal("Show", copy.GetComponent<Animator>()!.CurrentState);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void ScoreText_Shown_GoesBackToThePoolAfterTwoSeconds()
    {
        using var ui = new UiScene();
        var copy = ui.Scene.Pool.Spawn(MoneyText, Vector3.Zero, Quaternion.Identity);

        copy.GetComponent<ScoreText>()!.ShowScore(1f);
        ui.StepSeconds(1.9f);
        // Checked on both sides of the two seconds: still out at 1.9 s, back at 2.1 s.
        Assert.Equal(0, ui.Scene.Pool.CountAvailable(MoneyText));
        ui.StepSeconds(0.2f);

        Assert.Equal(1, ui.Scene.Pool.CountAvailable(MoneyText));
    }

    [Fact]
    public void TapIndicator_Tap_SpawnsTheEffectInFrontOfTheCameraUnderThePointForASecond()
    {
        using var ui = new UiScene(new Vector2(540f, 960f));
        var cameraObject = ui.Scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -5f);
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = cameraObject.AddComponent(new Camera());
        var effect = new SceneTemplate("TapEffect", _ => { });
        var taps = 0;
        var indicator = ui.Scene.CreateObject("TapIndicator").AddComponent(new TapIndicator
        {
            tapEffectTemplate = effect,
            cam = camera,
            onTap = () => taps++,
        });
        // Away from the screen centre, so an effect simply placed straight ahead of the camera
        // would miss it.
        var point = new Vector2(100f, 300f);

        indicator.Tap(point);

        var spawned = indicator.Transform.GetChild(0);
        // Projecting the effect back must land on the tapped point. Z is the depth in front of the
        // camera, here one unit.
        var onScreen = camera.WorldToScreenPoint(spawned.Position);
        Assert.True(Vector2.Distance(point, new Vector2(onScreen.X, onScreen.Y)) < 0.5f);
        Assert.Equal(1f, onScreen.Z, 3);
        Assert.Equal(1, taps);
        // Just past the effect's one second, after which its copy is available again.
        ui.StepSeconds(1.05f);
        Assert.Equal(1, ui.Scene.Pool.CountAvailable(effect));
    }
}
