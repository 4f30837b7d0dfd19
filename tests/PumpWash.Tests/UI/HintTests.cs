/*
 * Checks the tutorial hand hints of the in-game screen: their timing, where the hand is on the
 * screen, and when they are hidden. Tests start a whole game with an empty board, show a hint
 * through the HUD and step frames while reading the hand's position, alpha, scale and shadow. Only
 * the last test plays on a real board, where a purchase moves the hint along. Much of the code
 * reads the UI through a static instance, so a TestGame must be alive before the HUD is touched.
 */
using PumpWash.Levels;
using System.Numerics;
using PumpWash.Content;
using PumpWash.Platform.UI;
using PumpWash.State;
using PumpWash.Tests.Board;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

public class HintTests
{
    /// <summary>
    /// Looked up on every use, because the instance belongs to the running game and each test
    /// starts its own.
    /// </summary>
    private static InGameScreen Hud => UIManager.Instance!.inGameScreenScript!;

    private static readonly Vector2 From = new(120f, 700f);
    private static readonly Vector2 To = new(400f, 300f);

    private static Vector2 ScreenOf(Hand hand) => hand.rectTransform!.ScreenPivot;

    private static float AlphaOf(Hand hand) => hand.canvasGroup!.Alpha;

    /// <summary>
    /// Seconds that one loop of each hint takes. The two pressing hints share one length, the two
    /// dragging hints another.
    /// </summary>
    public static TheoryData<string, float> Cycles => new()
    {
        { "buy", 1.05f },
        { "place", 2.35f },
        { "tap", 1.05f },
        { "merge", 2.35f },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Hint_Shown_LoopsACycleOfItsLength(string hint, float seconds)
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hud = Hud;

        var sequence = hint switch
        {
            "buy" => hud.tutorialBuyHandSequence,
            "place" => Show(() => hud.ShowTutorialPlace(From, To), () => hud.tutorialPlaceHandSequence),
            "tap" => Show(() => hud.ShowTutorialTap(From), () => hud.tutorialTapHandSequence),
            _ => Show(() => hud.ShowTutorialMerge(To, From), () => hud.tutorialMergeHandSequence),
        };
        // After three cycles a sequence that played only once would have ended; this one must
        // still be playing.
        game.StepSeconds(seconds * 3f);

        Assert.Equal(seconds, sequence.Duration, 3);
        Assert.True(sequence.IsPlaying);
    }

    private static PumpWash.Platform.Tweens.Sequence Show(Action show, Func<PumpWash.Platform.Tweens.Sequence> get)
    {
        // Showing comes first because it sets up the sequence; a value read before the call could
        // be an older one.
        show();
        return get();
    }

    [Fact]
    public void Hint_UnderAResultScreen_IsOutOfSightAndBackWhenTheScreenGoes()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var ui = UIManager.Instance!;
        Hud.ShowTutorialTap(From);
        var text = Hud.tutorialTap!.GetComponentInChildren<TextLabel>()!.SceneObject;
        game.StepFrames(2);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(text));

        foreach (var (show, hide) in new (Action, Action)[]
        {
            (() => ui.ShowLevelFinishedScreen(100, 20), ui.HideLevelFinishedScreen),
            (ui.ShowLevelFailedScreen, ui.HideLevelFailedScreen),
        })
        {
            show();
            game.StepFrames(2);
            Assert.Equal(0f, CanvasGroup.EffectiveAlpha(text));
            hide();
            game.StepFrames(2);
            Assert.Equal(1f, CanvasGroup.EffectiveAlpha(text));
            // The screen hides the hint through alpha alone. The object stays active, so the hint
            // comes back without being shown again.
            Assert.True(Hud.tutorialTap.ActiveSelf);
        }
    }

    [Fact]
    public void TapHint_Shown_AppearsAtOnceOverThePointAndPresses0Point2SecondsLater()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hand = Hud.tutorialTapHand!;

        Hud.ShowTutorialTap(From);
        game.StepFrames(1);
        Assert.Equal(1f, AlphaOf(hand));
        Assert.True(Vector2.Distance(From, ScreenOf(hand)) < 0.5f, $"at {ScreenOf(hand)}");
        game.StepSeconds(0.15f);
        Assert.Equal(1f, hand.Transform.LocalScale.Y);
        // The first check comes at about 0.17 s, before the press at 0.2 s; this one at about 0.32
        // s, well into it.
        game.StepSeconds(0.15f);

        Assert.True(hand.Transform.LocalScale.Y < 0.95f);
    }

    // The tap hint releases before its press has ended, so a release that took the shadow from (0, 0) jumped.
    [Fact]
    public void TapHint_EveryFrameOfThreeCycles_ShadowTucksInExactlyAsMuchAsTheHandSqueezes()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hand = Hud.tutorialTapHand!;
        var rest = hand.defaultShadowDistance.Length();
        // The loop divides by this length, so a hand without a shadow offset has to fail here.
        Assert.True(rest > 0f);

        Hud.ShowTutorialTap(From);
        var squeezed = 0;
        // Three cycles of 1.05 s are 189 frames at 1/60 s; one more reaches into the next cycle.
        for (var frame = 0; frame < 190; frame++)
        {
            game.StepFrames(1);
            // Both values are shares of a full press, 0 at rest and 1 when fully pressed. With a
            // fingerDownScale of 0.8, for example, a scale of 0.9 gives 0.5, and the shadow must
            // then be at half its rest length.
            var squeeze = (1f - hand.Transform.LocalScale.Y) / (1f - hand.fingerDownScale.Y);
            var tucked = 1f - hand.shadow!.Distance.Length() / rest;
            Assert.True(MathF.Abs(squeeze - tucked) < 2e-3f, $"frame {frame}: squeeze {squeeze}, shadow tucked {tucked}");
            if (squeeze > 0.5f) squeezed++;
        }
        // Without this, a hand that never pressed would pass, as both shares would stay 0.
        Assert.True(squeezed > 10);
    }

    [Fact]
    public void PlaceHint_Shown_WaitsHiddenAtTheStartThenDragsToTheEnd()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hand = Hud.tutorialPlaceHand!;

        Hud.ShowTutorialPlace(From, To);
        Assert.True(Hud.tutorialPlace!.ActiveSelf);
        // The hand is invisible for the first half second but already stands at the start, so it
        // doesn't jump when it appears.
        game.StepSeconds(0.45f);
        Assert.Equal(0f, AlphaOf(hand));
        Assert.True(Vector2.Distance(From, ScreenOf(hand)) < 0.5f);

        game.StepSeconds(0.1f);
        Assert.Equal(1f, AlphaOf(hand));
        game.StepSeconds(0.8f); // 1.35 s: half way through the drag
        Assert.True(Vector2.Distance((From + To) * 0.5f, ScreenOf(hand)) < 12f, $"at {ScreenOf(hand)}");
        // Now at 1.9 s of the 2.35 s cycle: the drag is over and the hand is fading out.
        game.StepSeconds(0.55f);
        Assert.True(Vector2.Distance(To, ScreenOf(hand)) < 0.5f);
        Assert.True(AlphaOf(hand) < 1f);
    }

    [Fact]
    public void PlaceHint_ShownAgainWhilePlaying_JumpsToTheNewStartAndWaitsAgain()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hand = Hud.tutorialPlaceHand!;
        Hud.ShowTutorialPlace(From, To);
        game.StepSeconds(1.2f);

        Hud.ShowTutorialPlace(To, From);
        // Read before any frame runs, so the call itself must move and hide the hand, although the
        // first drag was under way.
        Assert.True(Vector2.Distance(To, ScreenOf(hand)) < 0.5f);
        Assert.Equal(0f, AlphaOf(hand));
        game.StepSeconds(0.45f);

        Assert.Equal(0f, AlphaOf(hand));
        Assert.True(Vector2.Distance(To, ScreenOf(hand)) < 0.5f);
    }

    [Fact]
    public void MergeHint_Shown_DragsFromTheSecondButtonOntoTheStoredOne()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hand = Hud.tutorialMergeHand!;

        // The first argument is the stored button, where the drag ends; the second is where it
        // starts. Hence To comes before From.
        Hud.ShowTutorialMerge(To, From);
        game.StepSeconds(0.55f);
        Assert.True(Vector2.Distance(From, ScreenOf(hand)) < 0.5f);
        game.StepSeconds(1.32f);

        Assert.True(Vector2.Distance(To, ScreenOf(hand)) < 0.5f);
    }

    [Fact]
    public void BuyHint_RebuiltAtHide_RunsUnseenAndShowsOnlyWhenSwitchedOn()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hud = Hud;
        hud.HideTutorialBuy();
        var first = hud.tutorialBuyHandSequence;
        // Every hide ends the running sequence and builds a new one, so the one kept from the
        // first hide must now be dead.
        hud.HideTutorialBuy();
        Assert.False(first.IsActive);
        Assert.False(hud.tutorialBuy!.ActiveSelf);

        // The animation presses a hand that has never been shown (no first frame yet): nothing happens.
        game.StepSeconds(2.5f);
        hud.ShowTutorialBuy();
        game.StepFrames(1);

        Assert.True(hud.tutorialBuy.ActiveSelf);
        Assert.True(hud.tutorialBuyHandSequence.IsPlaying);
    }

    [Fact]
    public void ScreenShow_AnyHintOpen_HidesAllFour()
    {
        using var game = new TestGame(TestContent.Boards(1));
        var hud = Hud;
        hud.ShowTutorialTap(From);
        hud.ShowTutorialMerge(From, To);
        hud.ShowTutorialBuy();

        // Showing the screen resets the hints, so the three just opened must close along with the
        // place hint, which was not open.
        hud.Show();

        Assert.False(hud.tutorialBuy!.ActiveSelf || hud.tutorialPlace!.ActiveSelf || hud.tutorialTap!.ActiveSelf || hud.tutorialMerge!.ActiveSelf);
    }

    [Fact]
    public void Tutorial_NewGameThenFirstPurchase_MovesTheHandFromTheBuyControlOntoTheNewButton()
    {
        var content = new GameContent();
        content.levelTemplates.Add(BoardRig.Template(ScreenTests.SmallBoard(), out _));
        // The level is made in the first frame, so that frame is held back until the coins are
        // set.
        using var game = new TestGame(content, stepToReady: false);
        StateManager.Instance!.gameState.coins = 100f;
        game.StepFrames(2);
        var hud = Hud;
        var level = game.Scene.FindObjectOfType<Level>()!;
        Assert.True(hud.tutorialBuy!.ActiveSelf);

        hud.buyButton!.Click();
        // Past the half second in which the place hand is hidden, but before its drag has carried
        // it away from the start.
        game.StepSeconds(0.6f);

        Assert.False(hud.tutorialBuy.ActiveSelf);
        Assert.True(hud.tutorialPlace!.ActiveSelf);
        var camera = game.Scene.MainCamera!;
        // The button lives in the world and the hand on the screen, so the button is projected
        // through the camera before the two are compared.
        var button = camera.WorldToScreenPoint(level.buttons[0].Transform.Position);
        Assert.True(Vector2.Distance(new Vector2(button.X, button.Y), ScreenOf(hud.tutorialPlaceHand!)) < 1f);
    }
}
