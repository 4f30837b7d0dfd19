namespace PumpWash.Autoplay;

using PumpWash.Levels;
using PumpWash.State;

/// <summary>
/// Plays the game with the bot and no window, at a fixed frame step, and measures it: the balance
/// figures of <see cref="HeadlessResult"/>. Used by the end-to-end tests and the desktop's headless mode.
/// </summary>
public static class HeadlessRun
{
    public const float MinuteSeconds = 60f;

    /// <summary>
    /// Starts a game on <paramref name="options"/> with the bot switched on and steps it
    /// <paramref name="frames"/> times (fewer when <paramref name="stopWhen"/> says so after a frame).
    /// The game is left running in the result's <see cref="HeadlessResult.Host"/>.
    /// </summary>
    public static HeadlessResult Run(GameOptions options, int frames, float step = 1f / 60f,
        Action<GameHost, int>? onFrame = null, Func<HeadlessResult, bool>? stopWhen = null)
    {
        options.Autoplay = true;
        var host = GameHost.Start(options);
        var result = new HeadlessResult(host);
        var bot = host.Scene.FindObjectOfType<AutoplayBot>();
        var startTime = host.Scene.Clock.Time;
        var firstBuyLevel = -1;
        var lastLevel = -1;
        var nextSample = MinuteSeconds;

        for (var frame = 0; frame < frames; frame++)
        {
            host.Step(step);
            result.Frames = frame + 1;
            var elapsed = host.Scene.Clock.Time - startTime;
            result.SimulatedSeconds = elapsed;

            var state = StateManager.Instance;
            if (state != null)
            {
                // The first frame has the saved record: purchases and levels count from there.
                if (firstBuyLevel < 0) firstBuyLevel = state.GetBuyButtonLevel();
                if (lastLevel < 0) lastLevel = state.GetLevel();
                if (result.FirstPurchaseSeconds < 0f && state.GetBuyButtonLevel() > firstBuyLevel) result.FirstPurchaseSeconds = elapsed;
                while (state.GetLevel() > lastLevel)
                {
                    lastLevel++;
                    result.ObjectFinishedSeconds.Add(elapsed);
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
    public static int RunAndReport(GameOptions options, int frames, TextWriter output, float step = 1f / 60f)
    {
        var result = Run(options, frames, step);
        result.WriteReport(output);
        result.Host.Quit();
        result.Host.Scene.DestroyAll();
        return 0;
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
        return new HeadlessResult.Sample(elapsed, state.GetCoins(), state.GetXPLevel(), state.GetLevel(), buttons, best);
    }
}
