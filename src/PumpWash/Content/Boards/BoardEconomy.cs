namespace PumpWash.Content.Boards;

/// <summary>
/// The price, experience and reward lists the boards share, and how tough each object's dirt is: one curve,
/// measured with the bot from a fresh start (bench `--balance`).
///
/// The shape: a button's water (and so the coins it earns) grows a little faster than the number of buttons
/// bought, as two merged buttons pump more than the pair did. Purchase n costs about
/// <see cref="PriceScale"/> · n^<see cref="PriceExponent"/> coins, so with the coins growing with the buttons a
/// purchase takes about as long at minute 40 as at minute 4 rather than ever longer or ever shorter. The first
/// pump is free: the game opens by asking for it. Experience levels take about a minute of tapping once past the
/// first few, and each pays about two purchases at the price the player has reached by then. The dirt of object
/// n needs the flow the player has when it comes to open the fans fully, so every object takes a few minutes.
/// </summary>
public static class BoardEconomy
{
    public const float PriceScale = 25f;
    public const float PriceExponent = 1.3f;
    /// <summary>Long enough that an hour of play never reaches the end, where the price would stop growing.</summary>
    public const int PriceCount = 600;

    public static readonly int[] BuyButtonPrices = Prices();

    //  level  taps to leave  reward
    private static readonly (int Xp, int Reward)[] Levels =
    {
        (0, 0),         // level 0 is never played; a saved level 0 reads this row
        (5, 20),
        (12, 40),
        (25, 80),
        (50, 150),
        (150, 250),
        (180, 400),
        (200, 550),
        (240, 700),
        (270, 850),
        (300, 1000),
        (330, 1200),
        (360, 1400),
        (390, 1600),
        (420, 1800),
        (450, 2000),
        (480, 2300),
        (510, 2600),
        (540, 2900),
        (570, 3200),
        (600, 3500),
    };

    // Entry n is read while the player is at experience level n, which starts at 1.
    public static readonly int[] XpPerLevel = Column(level => level.Xp);
    public static readonly int[] RewardPerXPLevel = Column(level => level.Reward);

    /// <summary>Per object (entry n for level n): the flow per open sprayer that opens the fans fully on it.</summary>
    public static readonly float[] FullFlowByObject = { 260, 1900, 2000, 6500, 34300, 40000, 75000, 85800, 11000, 74400, 114400, 130000, 170000, 220000, 30000, 114400, 185900, 257400 };
    /// <summary>Past the table each object takes this much more water than the one before.</summary>
    public const float FullFlowGrowthPastTable = 1.12f;

    private static int[] Prices()
    {
        var prices = new int[PriceCount];
        for (var n = 1; n < prices.Length; n++)
            prices[n] = (int)(MathF.Round(PriceScale * MathF.Pow(n, PriceExponent) / 5f) * 5f);
        return prices;
    }

    private static int[] Column(Func<(int Xp, int Reward), int> pick)
    {
        var values = new int[Levels.Length];
        for (var i = 0; i < values.Length; i++) values[i] = pick(Levels[i]);
        return values;
    }
}
