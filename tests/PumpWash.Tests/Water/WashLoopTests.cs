/*
 * Drives a whole game through simulated finger taps and checks the outcome in the level objects
 * and in the shared StateManager. Every test but the score text one begins with Start, which sets
 * coins and experience level before the board's first frames, then finds the Level. World
 * positions are turned into screen points by ScreenOf, so a tap takes the same route through
 * camera and controls as a real touch. Effects that need time are reached by stepping frames or
 * seconds by hand, so the order of tap, step and assertion matters.
 */
using System.Globalization;
using System.Numerics;
using PumpWash.Content.Boards;
using PumpWash.Content.Effects;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.State;
using PumpWash.UI;
using PumpWash.Water;

namespace PumpWash.Tests.Water;

using PumpWash.Levels;

/// <summary>The first board as a player meets it: taps, purchases through the controls on the board, and washing.</summary>
public class WashLoopTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it, which the tests do with a
    /// discard-like using variable, since a tuple element cannot be declared with using.
    /// </summary>
    private static (TestGame Game, Level Level) Start(float coins, int xpLevel = 1)
    {
        // The game is held back from stepping itself to readiness, so that the coins and level
        // below are already in place when the first frames run.
        var game = new TestGame(stepToReady: false);
        StateManager.Instance!.SetCoins(coins);
        StateManager.Instance.SetXPLevel(xpLevel);
        game.StepFrames(3);
        return (game, game.Scene.FindObjectOfType<Level>()!);
    }

    /// <summary>
    /// Drops the depth of the projected point, as a finger has only X and Y. It needs a main
    /// camera, so it can be called only once the scene has one.
    /// </summary>
    private static Vector2 ScreenOf(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // Where a control's plate is on the screen.
    private static Vector2 ScreenOfControl(TestGame game, SceneObject control) => ScreenOf(game, control.Transform.Position);

    /// <summary>
    /// Searches direct children only and returns the first match. A missing name throws with both
    /// names in the message, so a renamed control fails here and not later as a null reference.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).SceneObject.Name == name) return parent.Transform.GetChild(i).SceneObject;
        throw new InvalidOperationException(parent.Name + " has no child " + name);
    }

    [Fact]
    public void Tap_NothingConnected_EarnsExperienceShowsTheEffectAndPumpsNothing()
    {
        var (game, level) = Start(0f);
        using var _ = game;
        // The count is read before the tap because the test checks the gain of one, not an
        // absolute number.
        var xp = StateManager.Instance!.GetXPCount();

        game.Finger().Tap(ScreenOf(game, new Vector3(0f, 0f, -2.4f)));

        Assert.Equal(xp + 1, StateManager.Instance.GetXPCount());
        // The ring is parented to the indicator while it shows, so the child count tells whether
        // one is out. It is 1 here and 0 after the ring has gone back to the pool.
        Assert.Equal(1, level.tapIndicator!.Transform.ChildCount);
        Assert.True(level.tapIndicator.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.DoesNotContain(game.Audio.Plays, p => p.ClipName == level.pressButtonAudioClip!.Name);
        Assert.Null(game.Scene.FindObjectOfType<PipeBubble>());
        // With no button connected, the tap must leave each sprayer's payout at an interval of 0.5
        // and a value of 1.
        Assert.All(level.waterJets, jet => Assert.Equal((0.5f, 1f), (jet.moneySpawnInterval, jet.moneySpawnValue)));
        // The ring goes back to the pool after a second.
        game.StepSeconds(1.1f);
        Assert.Equal(0, level.tapIndicator.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuyControl_OpenedAndConfirmedByTouch_BuysWithoutTappingTheBoard(bool pipe)
    {
        // Exactly the fixture's price and level, as the board's plan sets them.
        var plan = FirstBoard.Layout();
        // A pipe's plan gives only a price here, so the pipe case starts at level 1. The sprayer
        // case starts at exactly the level its plan asks for.
        var (price, xpLevel) = pipe ? (plan.Pipes[1].Price, 1) : (plan.Sprayers[1].Price, plan.Sprayers[1].XpLevel);
        var (game, level) = Start(price, xpLevel);
        using var _ = game;
        SceneObject sign, popup;
        // A delegate, not a bool, because the state has to be read after the taps and not when the
        // case is set up.
        Func<bool> unlocked;
        if (pipe)
        {
            var source = level.sourcePipes[1];
            (sign, popup, unlocked) = (source.buyButton!, source.buyPopup!, () => source.isUnlocked);
        }
        else
        {
            // The sprayer's sign is a child of its buy UI and has to be looked up by name, while
            // the pipe holds its sign directly.
            var jet = level.waterJets[1];
            (sign, popup, unlocked) = (Child(jet.buyUI!, "BuyButton"), jet.buyPopup!, () => jet.IsUnlocked);
        }
        var xp = StateManager.Instance!.GetXPCount();
        Assert.False(popup.ActiveInHierarchy);

        game.Finger().Tap(ScreenOfControl(game, sign));
        Assert.True(popup.ActiveInHierarchy);
        game.Finger().Tap(ScreenOfControl(game, Child(popup, "Confirm")));

        Assert.True(unlocked());
        // The player started with exactly the price, so zero shows that it was taken once and in
        // full.
        Assert.Equal(0f, StateManager.Instance.GetCoins());
        // A tap that reached the board would have added one experience point, so an unchanged
        // count proves the controls kept both touches to themselves.
        Assert.Equal(xp, StateManager.Instance.GetXPCount());
    }

    // Short of coins or of level, the confirm plate is grey and a press buys nothing; the popup says what is needed.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SprayerPopup_ShortOfCoinsOrLevel_ShowsPriceAndLevelAndItsPlateIsGreyAndInert(bool enoughCoins, bool enoughLevel)
    {
        var plan = FirstBoard.Layout().Sprayers[1];
        // Each case falls short by exactly one, either one coin or one level, while the other
        // requirement is just met.
        var (game, level) = Start(enoughCoins ? plan.Price : plan.Price - 1, enoughLevel ? plan.XpLevel : plan.XpLevel - 1);
        using var _ = game;
        var jet = level.waterJets[1];
        game.Finger().Tap(ScreenOfControl(game, Child(jet.buyUI!, "BuyButton")));
        var popup = jet.buyPopup!;
        Assert.True(popup.ActiveInHierarchy);
        var confirm = Child(popup, "Confirm");
        var plate = Child(confirm, "Plate").GetComponent<PumpWash.Platform.Rendering.MeshRenderer>()!;

        Assert.Equal("BUY $" + plan.Price.ToString(CultureInfo.InvariantCulture), jet.popupPriceText!.Text);
        Assert.Equal("Needs level " + plan.XpLevel.ToString(CultureInfo.InvariantCulture), jet.popupRequirementText!.Text);
        // The requirement text follows the level alone: in the case that lacks only coins it has
        // the met colour although the plate is grey.
        Assert.Equal(enoughLevel ? jet.requirementMetColor : jet.requirementUnmetColor, jet.popupRequirementText.Color);
        // Compares references, as the plate is expected to carry the shared material itself and
        // not a copy of it.
        Assert.Same(WorldControls.Unavailable, plate.Material);
        var coins = StateManager.Instance!.GetCoins();
        game.Finger().Tap(ScreenOfControl(game, confirm));
        Assert.True(jet.isLocked);
        Assert.Equal(coins, StateManager.Instance.GetCoins());

        // Once both suffice the plate turns green at once and buys.
        StateManager.Instance.SetCoins(plan.Price);
        StateManager.Instance.SetXPLevel(plan.XpLevel);
        // The press on the grey plate may have left the popup open or closed. The test accepts
        // either and opens it again only when needed.
        if (!popup.ActiveInHierarchy) game.Finger().Tap(ScreenOfControl(game, Child(jet.buyUI!, "BuyButton")));
        // The plate's material is checked only after a frame has run with the new coins and level.
        game.StepFrames(1);
        Assert.Same(WorldControls.Confirm, plate.Material);
        game.Finger().Tap(ScreenOfControl(game, confirm));
        Assert.True(jet.IsUnlocked);
    }

    [Fact]
    public void LockPrice_CoinsShort_ReadsRedUntilTheCoinsCoverIt()
    {
        var (game, level) = Start(0f);
        using var _ = game;
        var placeLock = level.placeFieldLocks[0];
        // The two label colours belong to the button, so the test compares with its settings and
        // holds no colour values of its own.
        var button = placeLock.button!.GetComponent<PumpWash.Board.WorldButton>()!;
        Assert.Equal(button.unavailableLabelColor, placeLock.priceText!.Color);

        // Exactly the price is the boundary case: equal coins already count as enough.
        StateManager.Instance!.SetCoins(placeLock.price);
        game.StepFrames(1);

        Assert.Equal(button.availableLabelColor, placeLock.priceText.Color);
    }

    [Fact]
    public void Tap_BesideAnOpenPopup_ClosesIt()
    {
        var (game, level) = Start(0f);
        using var _ = game;
        var source = level.sourcePipes[2];
        game.Finger().Tap(ScreenOfControl(game, source.buyButton!));
        Assert.True(source.buyPopup!.ActiveSelf);

        // This is the same empty spot on the board that the first test taps, away from the popup
        // and its sign.
        game.Finger().Tap(ScreenOf(game, new Vector3(0f, 0f, -2.4f)));

        Assert.False(source.buyPopup.ActiveSelf);
        Assert.False(source.isUnlocked);
    }

    [Fact]
    public void Tapping_ButtonsOnTheOpenPipe_WidensTheFanWashesTheObjectAndPays()
    {
        var (game, level) = Start(0f);
        using var _ = game;
        // No level-up (its reward screen would pause the board) during the session.
        level.xpPerLevel = new List<int> { 0, 100000 };
        // Two buttons of the first kind that, together, open the fan to its widest on this board.
        var kind = level.mergeButtons.First(k => 2 * k.value >= level.maxButtonValue);
        // The kind is chosen by value so that two of them reach the maximum: with a maximum of
        // 100, a value of 50 would qualify and 49 would not.
        level.CreateButton(kind, level.placeFieldSnapPoints[0]!.Transform.Position, false);
        level.CreateButton(kind, level.placeFieldSnapPoints[5]!.Transform.Position, false);
        game.StepFrames(30);
        // Guards the setup: if either button had failed to land, the sums below would fail for a
        // misleading reason.
        Assert.Equal(2, level.placedButtons.Count);
        var counters = level.cleanable!.changeCounters;
        // The ratio before washing is the baseline, so the later check measures only what the
        // water has changed.
        var dirtBefore = ChangeCounter.GetRatio(game.Scene, counters);
        var widest = 0f;

        var finger = game.Finger();
        // Forty taps with 13 frames after each give at least 520 frames, enough for water to
        // travel, the fan to widen and dirt to come off.
        for (var i = 0; i < 40; i++)
        {
            finger.Tap(ScreenOf(game, new Vector3(0f, 0f, -2.4f)));
            game.StepFrames(13);
            // The peak is kept because the fan narrows again when the flow stops, so its width
            // after the loop need not be the widest.
            widest = MathF.Max(widest, level.pipe!.currentWaterJetWidthAngle);
        }

        // One tap counts both buttons, so the last value is their sum and not that of a single
        // button.
        Assert.Equal(2f * kind.value, level.lastButtonValue);
        Assert.True(widest > 40f, "the arriving water widens the fan");
        Assert.True(ChangeCounter.GetRatio(game.Scene, counters) > dirtBefore + 0.05f, "the water washes the dirt off");
        // Play started with no coins, so whatever is there now was earned. The bar is the value of
        // a single tap.
        Assert.True(StateManager.Instance!.GetCoins() >= 2f * kind.value, "the sprayer pays out while it washes");
    }

    [Theory]
    [InlineData(5f, "$5")]
    [InlineData(2.5f, "$2.5")]
    [InlineData(2.46f, "$2.5")]
    public void ShowScore_Amount_ShowsItWithAtMostOneDecimalAndReturnsToThePool(float score, string text)
    {
        // The decimal separator depends on the current culture, so the invariant one is set for
        // the expected "2.5" and the old one is put back in finally, even after a failed
        // assertion.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var game = new TestGame(TestContent.Boards(1));
            var copy = game.Scene.Pool.Spawn(EffectTemplates.ScoreText(), Vector3.Zero, Quaternion.Identity);
            var scoreText = copy.GetComponent<ScoreText>()!;

            scoreText.ShowScore(score);

            Assert.Equal(text, ((WorldLabel)scoreText.text!).Text);
            Assert.Equal("Show", scoreText.anim!.CurrentState);
            // The two steps bracket the lifetime: the copy is still active after 1.9 seconds and
            // gone by 2.1.
            game.StepSeconds(1.9f);
            Assert.True(copy.ActiveSelf);
            game.StepSeconds(0.2f);
            Assert.False(copy.ActiveSelf);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
