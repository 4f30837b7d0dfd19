namespace PumpWash.Content.Boards;

/// <summary>
/// The price, experience and reward lists the boards share, measured with the bot from a fresh start: the
/// first button is bought within a few seconds of tapping, the first object is clean after two to four
/// minutes, and the second sprayer comes within reach during the third object.
/// </summary>
public static class BoardEconomy
{
    public static readonly int[] BuyButtonPrices =
        { 10, 12, 14, 16, 19, 23, 27, 32, 38, 44, 52, 62, 73, 86, 101, 120, 141, 167, 197, 232, 274, 323, 381, 450, 531, 627, 739, 873, 1030, 1215, 1434, 1692, 1996, 2356, 2780, 3280, 3870, 4567, 5389, 6359 };

    // Entry n is read while the player is at experience level n, which starts at 1.
    public static readonly int[] XpPerLevel = { 0, 5, 12, 20, 30, 45, 60, 80, 120, 155, 190, 240, 300, 360 };
    public static readonly int[] RewardPerXPLevel = { 0, 20, 35, 50, 75, 100, 140, 190, 250, 330, 430, 560, 720, 900 };
}
