namespace PumpWash.Content.Boards;

/// <summary>
/// The price, experience and reward lists the boards share, measured with the bot from a fresh start: the
/// first button is bought within a few seconds of tapping, the first object is clean after two to four
/// minutes, and the second sprayer comes within reach during the third object.
/// </summary>
public static class BoardEconomy
{
    public static readonly int[] BuyButtonPrices =
        { 10, 15, 22, 32, 45, 60, 80, 105, 135, 170, 220, 280, 360, 460, 600, 780, 1000, 1300, 1700, 2200, 2900, 3800, 5000 };

    // Entry n is read while the player is at experience level n, which starts at 1.
    public static readonly int[] XpPerLevel = { 0, 5, 12, 20, 30, 45, 60, 80, 100, 130, 160, 200, 250, 300 };
    public static readonly int[] RewardPerXPLevel = { 0, 20, 35, 50, 75, 100, 140, 190, 250, 330, 430, 560, 720, 900 };
}
