using System.Globalization;

namespace PumpWash.Autoplay;

/// <summary>
/// The balance figures of one bot-played run: when the first button was bought, when each dirty object
/// was finished, the coins and levels at every simulated minute, and what the bot did.
/// </summary>
public sealed class HeadlessResult
{
    /// <summary>The state at one moment of the run.</summary>
    public readonly record struct Sample(float Seconds, float Coins, int XpLevel, int Level, int Buttons, int BestButtonValue, float Flow, float FanAngle);

    public HeadlessResult(GameHost host) => Host = host;

    /// <summary>The game that was played, still running: the caller saves, quits or destroys it.</summary>
    public GameHost Host { get; }

    public int Frames { get; internal set; }

    public float SimulatedSeconds { get; internal set; }

    /// <summary>Seconds from the start of the run to the first button bought in it; -1 if none was.</summary>
    public float FirstPurchaseSeconds { get; internal set; } = -1f;

    /// <summary>Seconds from the start of the run at which each dirty object was finished, in order.</summary>
    public List<float> ObjectFinishedSeconds { get; } = new();

    /// <summary>One sample at the end of every simulated minute, and one at the end of the run.</summary>
    public List<Sample> Samples { get; } = new();

    public Sample Final { get; internal set; }

    /// <summary>Seconds from the start of the run at which each experience level was reached, in order.</summary>
    public List<float> LevelUpSeconds { get; } = new();

    /// <summary>The washed share of the object in play at the end of every simulated second.</summary>
    public List<float> WashBySecond { get; } = new();

    /// <summary>When the buy hint first showed (-1 if it never did), and whether the next button was affordable then.</summary>
    public float BuyHintSeconds { get; internal set; } = -1f;
    public bool BuyHintAffordable { get; internal set; }

    /// <summary>Per sprayer of the board: when its price and level were first both reached, and when it was bought (0 for an open one, -1 for never).</summary>
    public float[] SprayerAffordableSeconds { get; internal set; } = Array.Empty<float>();
    public float[] SprayerBoughtSeconds { get; internal set; } = Array.Empty<float>();

    public int Taps { get; internal set; }
    public int ButtonPurchaseTaps { get; internal set; }
    public int FixturePurchaseTaps { get; internal set; }
    public int Merges { get; internal set; }
    public int Placements { get; internal set; }
    public int Swaps { get; internal set; }
    public int RewardsContinued { get; internal set; }

    /// <summary>The figures as a short plain-text table.</summary>
    public void WriteReport(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "Autoplay: {0} frames, {1:0.0} s simulated", Frames, SimulatedSeconds));
        output.WriteLine(FirstPurchaseSeconds < 0f
            ? "First purchase: none"
            : string.Format(c, "First purchase: {0:0.0} s", FirstPurchaseSeconds));
        for (var i = 0; i < ObjectFinishedSeconds.Count; i++)
            output.WriteLine(string.Format(c, "Object {0} finished: {1:0.0} s ({2:0.00} min)", i + 1, ObjectFinishedSeconds[i], ObjectFinishedSeconds[i] / 60f));
        if (ObjectFinishedSeconds.Count == 0) output.WriteLine("Objects finished: none");
        output.WriteLine("  time s     coins  xpLv  level  buttons   best     flow  fan deg");
        foreach (var s in Samples)
            output.WriteLine(string.Format(c, "{0,8:0.0} {1,9:0.0} {2,5} {3,6} {4,8} {5,6} {6,8:0} {7,8:0.0}",
                s.Seconds, s.Coins, s.XpLevel, s.Level, s.Buttons, s.BestButtonValue, s.Flow, s.FanAngle));
        output.WriteLine(string.Format(c,
            "Bot: {0} board taps, {1} buy taps, {2} fixture taps, {3} merges, {4} placements, {5} swaps, {6} rewards continued",
            Taps, ButtonPurchaseTaps, FixturePurchaseTaps, Merges, Placements, Swaps, RewardsContinued));
    }
}
