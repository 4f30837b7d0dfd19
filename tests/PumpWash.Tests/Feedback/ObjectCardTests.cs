/*
 * Checks the card shown when an object is finished: its figures, how long it stays, that taps pass
 * through it, and its title and time texts. The game tests build a CleanableGame first, since Card
 * goes through the static UIManager.Instance, and then drive it with a simulated finger and steps.
 * The text tests call the static Title and FormatTime directly and need no game.
 */
using System.Numerics;
using PumpWash.Feedback;
using PumpWash.Platform.Rendering;
using PumpWash.Tests.Water;
using PumpWash.UI;

namespace PumpWash.Tests.Feedback;

public class ObjectCardTests
{
    private static readonly Color Washed = new(1f, 1f, 1f, 0f);

    private static ObjectCard Card() => UIManager.Instance!.inGameScreenScript!.objectCard!;

    private static Vector2 CardCentre(ObjectCard card) => card.card!.GetScreenRect().Center;

    [Fact]
    public void Finish_ScriptedObject_CardShowsItsTimeTapsAndCoinsForThePauseThenTheNextStartsAtZero()
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" });
        var level = rig.Level;
        var card = Card();
        var finger = rig.Game.Finger();
        // A point near the screen's corner; the assertion confirms that no control covers it, so
        // the three taps count for the board.
        var board = new Vector2(5f, 5f);
        Assert.False(rig.Game.Scene.Touch.IsOverGui(board));
        for (var i = 0; i < 3; i++) finger.Tap(board);
        // 12.4 and 12.7 add up to 25.1, which the card shows as +25.
        level.EarnMoney(12.4f);
        level.EarnMoney(12.7f);
        // 65 seconds become 01:05; the fraction added by the other frames is dropped.
        rig.Game.StepSeconds(65f);
        Assert.False(card.IsShowing);
        level.cleanable!.displayName = "Toy car";

        rig.Part("Body").Clear(null, Washed);
        rig.Part("Wheel").Clear(null, Washed);
        rig.Game.StepFrames(2);

        Assert.True(card.IsShowing);
        Assert.True(card.panel!.ActiveInHierarchy);
        // The object's name, not a level number that the HUD's label would contradict until the next start.
        Assert.Equal("Toy car washed!", card.titleText!.Text);
        Assert.Equal("Level 1", UIManager.Instance!.inGameScreenScript!.levelText!.Text);
        Assert.Equal("01:05", card.timeText!.Text);
        Assert.Equal("3", card.tapsText!.Text);
        Assert.Equal("+25", card.coinsText!.Text);

        // Once the pause is over the card is hidden and the taps and coins are back at zero, so
        // the next object does not inherit them.
        rig.Game.StepSeconds(level.levelFinishDelay);
        Assert.False(card.IsShowing);
        Assert.False(card.panel.ActiveSelf);
        Assert.Equal(0, level.cleanableTaps);
        Assert.Equal(0f, level.cleanableCoins);
    }

    [Fact]
    public void Tap_OnTheShownCard_ReachesTheBoard()
    {
        using var rig = new CleanableGame(new[] { "Body", "Wheel" });
        var card = Card();
        // Shown directly, without finishing an object, so the level keeps running and still counts
        // taps.
        card.Show("Toy car", 10f, 1, 1f, 30f);
        rig.Game.StepFrames(20);
        var centre = CardCentre(card);
        // The same check over a control of the HUD does block, so the card's answer is its own.
        var buy = UIManager.Instance!.inGameScreenScript!.buyButton!.GetComponent<PumpWash.Platform.UI.RectTransform>()!;
        Assert.True(rig.Game.Scene.Touch.IsOverGui(buy.GetScreenRect().Center));

        // The count is compared with this starting value, so exactly one tap must arrive.
        var taps = rig.Level.cleanableTaps;
        Assert.False(rig.Game.Scene.Touch.IsOverGui(centre));
        rig.Game.Finger().Tap(centre);

        Assert.True(card.IsShowing);
        Assert.Equal(taps + 1, rig.Level.cleanableTaps);
    }

    /// <summary>
    /// Spaces around the name are trimmed, and an empty or null name falls back to a general title.
    /// </summary>
    [Theory]
    [InlineData("Toy car", "Toy car washed!")]
    [InlineData("  Vase ", "Vase washed!")]
    [InlineData("", "All clean!")]
    [InlineData(null, "All clean!")]
    public void Title_ObjectName_NamesTheObjectOrSaysItIsClean(string? name, string title) =>
        Assert.Equal(title, ObjectCard.Title(name));

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 stays at 00:59. Negative and NaN input gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(6000f, "100:00")] // past an hour the minutes keep counting
    [InlineData(-5f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void FormatTime_Seconds_GivesMinutesAndSeconds(float seconds, string text) =>
        Assert.Equal(text, ObjectCard.FormatTime(seconds));
}
