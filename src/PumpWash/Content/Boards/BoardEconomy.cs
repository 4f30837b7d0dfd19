namespace PumpWash.Content.Boards;

/// <summary>
/// The price, experience and reward lists the boards share, and how tough each object's dirt is: one curve,
/// measured with the bot from a fresh start (bench `--balance`).
///
/// The shape: a button's water (and so the coins it earns) grows a little faster than the number of buttons
/// bought, as two merged buttons pump more than the pair did. Purchase n costs about
/// <see cref="PriceScale"/> · n^<see cref="PriceExponent"/> coins (0, 25, 60, 105, 150, 205 ... 500 at the 10th,
/// 1230 at the 20th, 4040 at the 50th), growing with the coins rather than by a fixed factor, which would soon
/// outrun a water value that grows with the number of buttons. The first pump is free: the game opens by asking
/// for it. Experience levels come quickly at first and then take a minute or more of tapping; each pays a few
/// purchases at the price the player has reached by then, and the sprayers' prices (on the boards) are a few
/// level rewards. The dirt of object n needs about the flow the player has when it comes to open the fans, so
/// every object takes a few minutes; the gnome washes slowest of the six at any flow, so its entries are lower.
/// </summary>
public static class BoardEconomy
{
    public const float PriceScale = 25f;
    public const float PriceExponent = 1.3f;
    /// <summary>Long enough that an hour of play never reaches the end, where the price would stop growing.</summary>
    public const int PriceCount = 600;

    public static readonly int[] BuyButtonPrices = Prices();

    // Taps to leave each level and the coins paid for leaving it.
    private static readonly (int Xp, int Reward)[] Levels =
    {
        (0, 0),            // level 0 is never played; a saved level 0 reads this row
        (5, 20),           // level 1
        (12, 40),          // level 2
        (25, 80),          // level 3
        (50, 150),         // level 4
        (150, 250),        // level 5
        (180, 400),        // level 6
        (200, 550),        // level 7
        (240, 700),        // level 8
        (270, 850),        // level 9
        (300, 1000),       // level 10
        (330, 1200),       // level 11
        (360, 1400),       // level 12
        (390, 1600),       // level 13
        (420, 1800),       // level 14
        (450, 2000),       // level 15
        (480, 2300),       // level 16
        (510, 2600),       // level 17
        (540, 2900),       // level 18
        (570, 3200),       // level 19
        (600, 3500),       // level 20
    };

    // Entry n is read while the player is at experience level n, which starts at 1.
    public static readonly int[] XpPerLevel = Column(level => level.Xp);
    public static readonly int[] RewardPerXPLevel = Column(level => level.Reward);

    /// <summary>Per object (entry n for level n): the flow per open sprayer that opens the fans fully on it.</summary>
    public static readonly float[] FullFlowByObject = { 260, 1900, 2000, 6500, 34000, 40000, 130000, 110000, 16000, 74000, 114000, 130000, 300000, 220000, 26000, 114000, 186000, 330000 };
    /// <summary>Past the table each object takes this much more water than the one before.</summary>
    public const float FullFlowGrowthPastTable = 1.2f;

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
