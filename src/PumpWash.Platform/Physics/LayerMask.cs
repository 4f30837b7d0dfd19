namespace PumpWash.Platform.Physics;

/// <summary>A set of the 32 physics layers, one bit per layer; ray casts hit only colliders on its layers.</summary>
public readonly record struct LayerMask(int Value)
{
    public const int LayerCount = 32;

    public static LayerMask Everything => new(~0);

    public static LayerMask Nothing => new(0);

    public static LayerMask FromLayers(params int[] layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            if ((uint)layer >= LayerCount)
                throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {layer} is outside 0..{LayerCount - 1}.");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>A layer outside 0..31 belongs to no mask (a plain shift would wrap it onto another layer).</summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
