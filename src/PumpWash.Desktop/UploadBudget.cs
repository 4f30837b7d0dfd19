namespace PumpWash.Desktop;

/// <summary>
/// How many texels of new textures one frame may send. The first texture of a frame is always taken,
/// however large, so every texture gets its turn; after that the frame takes textures while its share
/// lasts. Counted per frame number, so it needs no reset.
/// </summary>
internal sealed class UploadBudget
{
    /// <summary>One 512x512 picture a frame: about 1.5 ms of a software driver's time with its levels.</summary>
    public const int DefaultTexelsPerFrame = 512 * 512;

    private readonly int texelsPerFrame;
    private int frame = int.MinValue;
    private long spent;

    public UploadBudget(int texelsPerFrame) => this.texelsPerFrame = texelsPerFrame;

    /// <summary>Takes <paramref name="texels"/> from frame <paramref name="frameNumber"/>'s share; false when it is spent.</summary>
    public bool TryTake(int frameNumber, int texels)
    {
        if (frameNumber != frame)
        {
            frame = frameNumber;
            spent = 0;
        }
        if (spent > 0 && spent + texels > texelsPerFrame) return false;
        spent += texels;
        return true;
    }
}
