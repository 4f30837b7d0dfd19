namespace PumpWash.Desktop.Tests;

[Collection("Window")]
public class StillLayerWindowTests
{
    // Five frames are drawn mesh by mesh; by frame 120 the still scene comes from the layer. At half the
    // window's size the pass is smoothed and scaled up after it.
    [Theory]
    [InlineData(null)]
    [InlineData(0.5f)]
    public void AStillScene_DrawnFromTheLayer_IsThePictureDrawnMeshByMesh(float? renderScale)
    {
        using var dir = new TempDirectory();
        dir.SetRenderScale(renderScale);
        string[] Args(int frames) => ["--demo", "layers", "--frames", $"{frames}", "--fixed-step", "--window", "540x960", "--data-dir", dir.Path];

        var direct = DesktopProcess.Screenshot(dir.Path, Args(5));
        var layered = DesktopProcess.Screenshot(dir.Path, Args(120));

        var differing = 0;
        for (var y = 0; y < direct.Height; y++)
        for (var x = 0; x < direct.Width; x++)
            if (direct.GetPixel(x, y) != layered.GetPixel(x, y)) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ");
    }
}
