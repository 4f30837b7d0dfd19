namespace PumpWash.Autoplay;

using PumpWash.Levels;
using PumpWash.Platform.Painting;
using PumpWash.State;
using PumpWash.UI;

/// <summary>
/// Plays the game with the bot and no window, at a fixed frame step, and measures it: the balance
/// figures of <see cref="HeadlessResult"/>. Used by the end-to-end tests, the balance bench and the
/// desktop's headless mode.
/// </summary>
public static class HeadlessRun
{
    public const float MinuteSeconds = 60f;

    /// <summary>
    /// Starts a game on <paramref name="options"/> with the bot switched on, playing as <paramref name="mode"/> says,
    /// and steps it <paramref name="frames"/> times (fewer when <paramref name="stopWhen"/> says so after a frame).
    /// The game is left running in the result's <see cref="HeadlessResult.Host"/>.
    /// </summary>
    public static HeadlessResult Run(GameOptions options, int frames, float step = 1f / GameHost.StepsPerSecond,
        Action<GameHost, int>? onFrame = null, Func<HeadlessResult, bool>? stopWhen = null, AutoplayMode mode = AutoplayMode.Active)
    {
        options.Autoplay = true;
        var host = GameHost.Start(options);
        var result = new HeadlessResult(host);
        var bot = host.Scene.FindObjectOfType<AutoplayBot>();
        if (bot != null) bot.mode = mode;
        var startTime = host.Scene.Clock.Time;
        var firstBuyLevel = -1;
        var lastLevel = -1;
        var lastXpLevel = -1;
        var nextSample = MinuteSeconds;
        var nextWashSample = 1f;
        Level? level = null;

        for (var frame = 0; frame < frames; frame++)
        {
            host.Step(step);
            result.Frames = frame + 1;
            var elapsed = host.Scene.Clock.Time - startTime;
            result.SimulatedSeconds = elapsed;

            var state = StateManager.Instance;
            if (state != null)
            {
                if (level == null || !level.IsAlive) level = host.Scene.FindObjectOfType<Level>();
                // The first frame has the saved record: purchases and levels count from there.
                if (firstBuyLevel < 0) firstBuyLevel = state.GetBuyButtonLevel();
                if (lastLevel < 0) lastLevel = state.GetLevel();
                if (lastXpLevel < 0) lastXpLevel = state.GetXPLevel();
                if (result.FirstPurchaseSeconds < 0f && state.GetBuyButtonLevel() > firstBuyLevel) result.FirstPurchaseSeconds = elapsed;
                while (state.GetLevel() > lastLevel)
                {
                    lastLevel++;
                    result.ObjectFinishedSeconds.Add(elapsed);
                }
                while (state.GetXPLevel() > lastXpLevel)
                {
                    lastXpLevel++;
                    result.LevelUpSeconds.Add(elapsed);
                }
                if (level != null) Watch(result, level, state, elapsed);
                if (elapsed >= nextWashSample)
                {
                    result.WashBySecond.Add(WashRatio(level));
                    nextWashSample += 1f;
                }
                if (elapsed >= nextSample)
                {
                    result.Samples.Add(Sample(host, state, elapsed));
                    nextSample += MinuteSeconds;
                }
            }

            onFrame?.Invoke(host, frame);
            if (stopWhen != null && stopWhen(result)) break;
        }

        var last = StateManager.Instance;
        if (last != null)
        {
            result.Final = Sample(host, last, result.SimulatedSeconds);
            if (result.Samples.Count == 0 || result.Samples[^1].Seconds < result.SimulatedSeconds) result.Samples.Add(result.Final);
        }
        if (bot != null)
        {
            result.Taps = bot.taps;
            result.ButtonPurchaseTaps = bot.buttonPurchases;
            result.FixturePurchaseTaps = bot.fixturePurchaseTaps;
            result.Merges = bot.merges;
            result.Placements = bot.placements;
            result.Swaps = bot.swaps;
            result.RewardsContinued = bot.rewardsContinued;
        }
        return result;
    }

    /// <summary>The desktop's headless mode: plays <paramref name="frames"/> frames, prints the figures, saves and quits.</summary>
    public static int RunAndReport(GameOptions options, int frames, TextWriter output, float step = 1f / GameHost.StepsPerSecond)
    {
        var result = Run(options, frames, step);
        result.WriteReport(output);
        result.Host.Quit();
        result.Host.Scene.DestroyAll();
        return 0;
    }

    /// <summary>The washed share of the object in play (0 with none).</summary>
    public static float WashRatio(Level? level)
    {
        var cleanable = level?.cleanable;
        if (cleanable == null || !cleanable.IsAlive) return 0f;
        return ChangeCounter.GetRatio(level!.Scene, cleanable.changeCounters);
    }

    // The moments that are not in the saved record: the first buy hint, and when each locked sprayer came within reach.
    private static void Watch(HeadlessResult result, Level level, StateManager state, float elapsed)
    {
        if (result.BuyHintSeconds < 0f && UIManager.Instance?.inGameScreenScript?.tutorialBuy is { ActiveInHierarchy: true })
        {
            result.BuyHintSeconds = elapsed;
            var price = Level.StepLookup(level.buyButtonPrices, state.GetBuyButtonLevel(), true);
            result.BuyHintAffordable = price >= 0 && state.GetCoins() >= price;
        }
        var jets = level.waterJets;
        if (result.SprayerAffordableSeconds.Length != jets.Count)
        {
            result.SprayerAffordableSeconds = new float[jets.Count];
            result.SprayerBoughtSeconds = new float[jets.Count];
            for (var i = 0; i < jets.Count; i++)
            {
                // An open sprayer never had to be reached.
                var open = !jets[i].isLocked;
                result.SprayerAffordableSeconds[i] = open ? 0f : -1f;
                result.SprayerBoughtSeconds[i] = open ? 0f : -1f;
            }
        }
        for (var i = 0; i < jets.Count; i++)
        {
            var data = jets[i].data;
            if (result.SprayerAffordableSeconds[i] < 0f && data != null &&
                state.GetCoins() >= data.price && state.GetXPLevel() >= data.xpLevel)
                result.SprayerAffordableSeconds[i] = elapsed;
            if (result.SprayerBoughtSeconds[i] < 0f && !jets[i].isLocked) result.SprayerBoughtSeconds[i] = elapsed;
        }
    }

    private static HeadlessResult.Sample Sample(GameHost host, StateManager state, float elapsed)
    {
        var buttons = 0;
        var best = 0;
        var level = host.Scene.FindObjectOfType<Level>();
        if (level != null)
        {
            buttons = level.buttons.Count;
            foreach (var b in level.buttons)
                if (b.data != null && b.data.value > best) best = b.data.value;
        }
        // The flow the taps put into the pipe, and how wide it opens the fans on the object in play.
        var pipe = level?.pipe;
        return new HeadlessResult.Sample(elapsed, state.GetCoins(), state.GetXPLevel(), state.GetLevel(), buttons, best,
            pipe?.currentValue ?? 0f, pipe?.currentWaterJetWidthAngle ?? 0f);
    }
}
