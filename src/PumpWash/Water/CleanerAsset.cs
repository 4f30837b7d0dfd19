namespace PumpWash.Water;

/// <summary>A sprayer's data: its price and the experience level from which it can be bought.</summary>
public sealed class CleanerAsset
{
    public int price = 100;
    public int xpLevel = 1;
}
