namespace PumpWash.Board;

/// <summary>A source pipe's kind, shared by the pipes of that kind: the water factor it gives its slots and what it costs to open.</summary>
public sealed class SourcePipeAsset
{
    public float multiplier = 1f;
    public int price = 100;
}
