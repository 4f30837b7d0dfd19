/*
 * Checks the UI effects that depend on time or on the camera: the coin burst, the fitting of the
 * camera to the screen, and labels that turn with the view. The burst tests fire a cannon and
 * count its children, since coins in flight hang under the cannon and leave it when they are
 * destroyed. The fitter tests read the camera straight after the fitter is added or after a
 * resize. Times are simulated, so results depend on how many frames are stepped and how long they
 * are.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class EffectTests
{
    private static readonly SceneTemplate Coin = new("Coin", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        // Anchored at the centre without an offset, so a coin's AnchoredPosition is its distance
        // from the canvas centre, where the spawner sits.
        rect.SetAnchor(new Vector2(0.5f), new Vector2(10f), Vector2.Zero);
        root.AddComponent(new Currency());
    });

    // A cannon over the whole canvas, spawning at its centre and flying to a point 300 units up.
    private static (UiScene Ui, CurrencyCannon Cannon) Cannon()
    {
        var ui = new UiScene();
        var cannonRect = ui.Root.CreateChild("Cannon");
        cannonRect.SetStretch();
        // Spawner and target hang under the root and not under the cannon, so that the cannon's
        // ChildCount counts nothing but coins.
        var spawner = UIFactory.Element(ui.Root, "Spawner", new Vector2(0.5f), new Vector2(10f), Vector2.Zero);
        var target = UIFactory.Element(ui.Root, "Target", new Vector2(0.5f), new Vector2(10f), new Vector2(0f, -300f));
        var cannon = cannonRect.SceneObject.AddComponent(new CurrencyCannon
        {
            currencyTemplate = Coin,
            minSpawnRadius = 50f,
            maxSpawnRadius = 100f,
            spawner = spawner.Transform,
            target = target.Transform,
        });
        ui.StepFrames(1);
        return (ui, cannon);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(10, 10)]
    [InlineData(80, 50)]
    public void CurrencyCannon_Burst_SpawnsAtMostItsCap(int ammunition, int expected)
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;

        cannon.Spawn(ammunition, 1f);
        // Long enough for the one-second burst to end, yet shorter than a coin's flight of about
        // 1.6 s, so no coin has vanished before the count.
        ui.StepSeconds(1.2f);

        Assert.Equal(expected, cannon.Transform.ChildCount);
    }

    [Fact]
    public void CurrencyCannon_TenOverOneSecond_SpawnsAboutOneEveryTenthOfASecond()
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;

        cannon.Spawn(10, 1f);
        ui.StepSeconds(0.5f);

        // One coin is due every 0.1 s. The fifth falls due at 0.5 s itself, so frame rounding
        // decides whether it is already there.
        Assert.InRange(cannon.Transform.ChildCount, 4, 5);
    }

    [Fact]
    public void CurrencyCannon_LongFrame_SpawnsEveryAccumulatedCoinAndStops()
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;

        cannon.Spawn(10, 1f);
        // One frame of 1.5 s holds 1.5 / 0.1 = 15 intervals. The ammunition does not cut the burst
        // short within a frame, so 15 coins appear and 10 - 15 leaves it at -5; later frames must
        // then spawn nothing.
        ui.Scene.Step(1.5f);

        Assert.Equal(15, cannon.Transform.ChildCount);
        Assert.True(cannon.remainingAmmunition < 0);
        ui.StepFrames(5);
        Assert.Equal(15, cannon.Transform.ChildCount);
    }

    [Fact]
    public void CurrencyCannon_NoDuration_FliesTheWholeBurstInOneFrameWithoutHanging()
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;

        // A duration of 0 makes the interval between coins 0, so elapsed time alone can't end the
        // burst; the ammunition has to, at exactly 12.
        cannon.Spawn(12, 0f);
        ui.StepFrames(1);

        Assert.Equal(12, cannon.Transform.ChildCount);
        Assert.Equal(0, cannon.remainingAmmunition);
    }

    [Fact]
    public void CurrencyCannon_Cancel_DestroysCoinsInFlightAndStopsTheBurst()
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;
        cannon.Spawn(20, 1f);
        ui.StepSeconds(0.3f);
        Assert.True(cannon.Transform.ChildCount > 0);

        cannon.Cancel();
        // Runs past the end of the original burst, so a burst that was still alive would have
        // spawned again.
        ui.StepSeconds(1f);

        Assert.Equal(0, cannon.Transform.ChildCount);
        Assert.False(cannon.hasStarted);
    }

    [Fact]
    public void Currency_Flight_SpreadsThenEndsOnTheTargetAndVanishes()
    {
        var (ui, cannon) = Cannon();
        using var _ = ui;
        // The duration is shorter than a frame, so the single coin is out after one step and still
        // at the spawn point.
        cannon.Spawn(1, 0.01f);
        ui.StepFrames(1);
        var coin = cannon.Transform.GetChild(0).SceneObject.GetComponent<Currency>()!;
        var rect = coin.GetComponent<RectTransform>()!;
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);

        ui.StepSeconds(0.99f);
        var spread = rect.AnchoredPosition.Length();
        // The spread radius lies between 50 and 100; the margins allow for a coin that is not
        // quite at rest.
        Assert.InRange(spread, 45f, 101f);
        ui.StepSeconds(0.58f);
        Assert.True(Vector2.Distance(rect.AnchoredPosition, new Vector2(0f, -300f)) < 5f, $"at {rect.AnchoredPosition}");
        ui.StepSeconds(0.1f);
        Assert.False(coin.IsAlive);
    }

    /// <summary>
    /// The figures match an area 1.8 wide and 3 high that must stay in view: the half height is the
    /// larger of 1.5 and 0.9 / aspect. 540x960 gives 0.9 / 0.5625 = 1.6, while 600x800 gives only
    /// 1.2, so 1.5 wins. In perspective, from 10 units away, the angle is 2 * atan(1.6 / 10) =
    /// 18.18 degrees.
    /// </summary>
    [Theory]
    [InlineData(true, 540f, 960f, 1.6f)]
    [InlineData(true, 600f, 800f, 1.5f)]
    [InlineData(false, 540f, 960f, 18.18f)]
    [InlineData(false, 1000f, 1000f, 17.06f)]
    public void CameraFitter_DefaultArea_FitsTheCameraToTheScreen(bool orthographic, float width, float height, float expected)
    {
        using var ui = new UiScene(new Vector2(width, height));
        var cameraObject = ui.Scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent(new Camera { Orthographic = orthographic });

        // The fitter is handed no camera and the result is read before any frame runs, so the
        // camera has to exist first.
        ui.Scene.CreateObject("Fitter").AddComponent(new CameraFitter());

        Assert.Equal(expected, orthographic ? camera.OrthographicSize : camera.FieldOfView, 2);
    }

    [Fact]
    public void CameraFitter_WindowResized_FitsAgain()
    {
        using var ui = new UiScene(new Vector2(540f, 960f));
        var camera = ui.Scene.CreateObject("Camera").AddComponent(new Camera { Orthographic = true });
        ui.Scene.CreateObject("Fitter").AddComponent(new CameraFitter());
        Assert.Equal(1.6f, camera.OrthographicSize, 3);

        ui.Scene.ScreenSize = new Vector2(600f, 800f);
        ui.StepFrames(2);

        Assert.Equal(1.5f, camera.OrthographicSize, 3);
    }

    [Fact]
    public void CameraFitter_FitOff_LeavesTheCameraAlone()
    {
        using var ui = new UiScene();
        var camera = ui.Scene.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 42f });
        var fitterObject = ui.Scene.CreateObject("Fitter");
        // Adding a fitter to an active object fits at once. Here the object is switched on only
        // after the component is in place, with fit already false.
        fitterObject.SetActive(false);
        fitterObject.AddComponent(new CameraFitter { fit = false });

        fitterObject.SetActive(true);

        Assert.Equal(42f, camera.FieldOfView);
    }

    [Fact]
    public void Billboard_AfterTheFrame_FacesTheWayTheCameraLooks()
    {
        using var ui = new UiScene();
        var cameraObject = ui.Scene.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        cameraObject.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        var camera = cameraObject.AddComponent(new Camera());
        var label = ui.Scene.CreateObject("Label");
        // Off the camera's axis on purpose: a label turned towards the camera's position would get
        // a different forward direction than one that copies the camera's.
        label.Transform.Position = new Vector3(3f, 0f, 2f);
        label.AddComponent(new Billboard());

        ui.StepFrames(1);

        Assert.True(Vector3.Distance(camera.Transform.Forward, label.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Up, label.Transform.Up) < 1e-4f);
    }
}
