using System.Numerics;

namespace PumpWash.State;

/// <summary>One saved button: the index of its kind in the board's kinds and where it stood.</summary>
public sealed class MergeButtonData
{
    public int index;
    public Vector3 position;

    public MergeButtonData(int index, Vector3 position)
    {
        this.index = index;
        this.position = position;
    }

    public override string ToString() => $"{index} at {position}";
}
