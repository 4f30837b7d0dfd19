namespace PumpWash.Content;

/// <summary>The physics layers the board's content puts objects on, so the sprayers' rays can tell them apart.</summary>
public static class Layers
{
    /// <summary>The parts of the dirty object: what the water cleans and what pays money.</summary>
    public const int Cleanable = 8;

    /// <summary>The floor around the dirty object, where water that misses it lands and splashes.</summary>
    public const int WashFloor = 9;
}
