/*
 * Plays whole boards and menus through key and gamepad events and checks the result on the level,
 * the focus cursor and the screens. Play turns a sequence string into calls on a KeyDriver, which
 * walks the cursor to a target or presses one key and steps the game. The target names in a
 * sequence are resolved by a function the test passes in. Two tests also fill an InputQueue of
 * their own, for a held key and for a mouse hover, which the driver does not offer.
 */
using System.Numerics;
using PumpWash.Board;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.State;
using PumpWash.Tests.Board;
using PumpWash.UI;

namespace PumpWash.Tests.Navigation;

using PumpWash.Levels;

/// <summary>The game played with keys, and with a gamepad through the same path: every step a real key event.</summary>
public class KeyPlayTests
{
    // Storage m0..m3 along the bottom, the place field p0..p5 in two rows above it; two equal buttons on m0 and m1.
    private static RigSpec Plan() => new()
    {
        mergeSlots = RigSpec.Row(4, 1.5f, z: 0f, startX: -2.25f),
        placeSlots = { new(-1.5f, 0f, 3f), new(0f, 0f, 3f), new(1.5f, 0f, 3f), new(-1.5f, 0f, 4f), new(0f, 0f, 4f), new(1.5f, 0f, 4f) },
    };

    // "go:X" walks the cursor to X with arrow keys (the d-pad's stick on a pad); the rest are single keys.
    [Theory]
    [InlineData("go:m0 Enter", "lifted")]
    [InlineData("go:m0 Enter go:p4", "shows p4")]
    [InlineData("go:m0 Enter go:p4 Enter", "on p4")]
    [InlineData("go:m0 Enter go:m1", "glows with m1")]
    [InlineData("go:m0 Enter go:m1 Enter", "merged on m1")]
    [InlineData("go:m0 Enter go:p4 Escape", "on m0")]
    [InlineData("go:m0 Enter go:p4 Enter go:p4 Enter go:p2 Enter", "on p2")] // a placed button moves on
    public void KeySequence_OnABoard_PlaysAsTheFingerWould(string sequence, string outcome)
    {
        // Both devices run in one case, each with a new board, so the pad pass does not start from
        // what the keyboard pass moved. The text in how tells which pass failed.
        foreach (var gamepad in new[] { false, true })
        {
            using var board = new GameBoard(Plan());
            var moved = board.PutOnMerge(0, 0);
            var other = board.PutOnMerge(0, 1);
            var driver = new KeyDriver(board.Game, gamepad);

            Play(driver, sequence, name => Slot(board.Level, name));
            // Gives a dropped or merged button time to come to rest before positions are compared.
            driver.Step(30);

            var words = outcome.Split(' ');
            // The slot is the last word of the outcome, as in "on p4" or "glows with m1". A
            // one-word outcome such as "lifted" has none, so its case must not use slot.
            var slot = words.Length > 1 ? Slot(board.Level, words[^1]) : null!;
            var how = gamepad ? "on the pad" : "by keys";
            switch (words[0])
            {
                case "lifted":
                    Assert.True(moved.isDragging, how);
                    Assert.True(driver.Cursor.IsCarrying, how);
                    break;
                case "shows":
                    Assert.True(moved.dropWouldLand, how);
                    Assert.True(Vector3.Distance(slot.Transform.Position, moved.placeholder!.Position) < 1e-3f, how);
                    break;
                // Checked while the button is still carried: the partner is known before Enter
                // drops it.
                case "glows":
                    Assert.Same(other, moved.dropMergePartner);
                    break;
                case "on":
                    Assert.False(driver.Cursor.IsCarrying, how);
                    Assert.Same(moved, slot.button);
                    Assert.True(Vector3.Distance(slot.Transform.Position, moved.Transform.Position) < 1e-3f, how);
                    break;
                case "merged":
                    // A merge takes both old buttons off the board and leaves a new one in the
                    // target slot: two of kind 0 become one of Kinds[1].
                    Assert.False(moved.IsOnBoard || other.IsOnBoard, how);
                    Assert.Same(board.Kinds[1], slot.button?.data);
                    break;
                // A mistyped outcome fails here instead of passing without a check.
                default: throw new ArgumentException(outcome);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_OnTheFirstBoard_BuyALockAPipeThroughItsPopupAndAButton(bool gamepad)
    {
        using var game = RichFirstBoard();
        var level = game.Scene.FindObjectOfType<Level>()!;
        var driver = new KeyDriver(game, gamepad);
        var placeLock = level.placeFieldLocks[0];
        var pipe = level.sourcePipes[1];
        // Counted before the keys are played, so that the final B must add exactly one button.
        var buttons = level.buttons.Count;

        // Names are resolved when the walk reaches them, so "confirm" is looked up after Enter on
        // the pipe's button has opened the popup. The closing B buys a button on the board with
        // the popup gone.
        Play(driver, "go:lock Enter go:pipe Enter go:confirm Enter B", name => name switch
        {
            "lock" => placeLock.button!.GetComponent<WorldButton>()!,
            "pipe" => pipe.buyButton!.GetComponent<WorldButton>()!,
            "confirm" => Child(pipe.buyPopup!, "Confirm").GetComponent<WorldButton>()!,
            _ => throw new ArgumentException(name),
        });
        driver.Step(30);

        Assert.False(placeLock.isLocked);
        Assert.True(pipe.isUnlocked);
        Assert.False(pipe.buyPopup!.ActiveSelf);
        Assert.Equal(buttons + 1, level.buttons.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BuyKey_PutsTheCursorOnTheNewButtonWhereverItLands_SoEnterLiftsIt(bool gamepad)
    {
        using var game = RichFirstBoard();
        var level = game.Scene.FindObjectOfType<Level>()!;
        var driver = new KeyDriver(game, gamepad);
        driver.Press(Key.Down); // the first key only brings the cursor back
        // Each purchase lands on a random free slot: two of them cannot both land where the cursor stood.
        MergeButton? bought = null;
        for (var purchase = 0; purchase < 2; purchase++)
        {
            // A copy, because level.buttons is the live list; compared with itself after the
            // purchase it would show nothing new.
            var before = level.buttons.ToList();
            driver.Press(Key.B);
            driver.Step(30);
            bought = Assert.Single(level.buttons, b => !before.Contains(b));
            // The cursor's target is the slot, not the button, so the bought button is checked
            // through the slot that holds it.
            var slot = Assert.IsType<SnapPoint>(driver.Cursor.Current?.Target);
            Assert.Same(bought, slot.button);
        }
        // No arrow key comes before this Enter: the purchase alone must have put the cursor on the
        // right slot.
        driver.Press(Key.Enter);
        Assert.True(driver.Cursor.IsCarrying);
        Assert.True(bought!.isDragging);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_OnTheRewardScreen_ContinueThePausedBoard(bool gamepad)
    {
        using var game = new TestGame();
        game.StepFrames(2);
        var level = game.Scene.FindObjectOfType<Level>()!;
        var reward = UIManager.Instance!.levelFinishedScreenScript!;
        // Opens the reward screen directly instead of playing a level to its end. The frames after
        // it let the pause take effect, which the next check needs as its starting point.
        UIManager.Instance.ShowLevelFinishedScreen(0, 100);
        game.StepFrames(2);
        Assert.True(level.isPaused);
        var driver = new KeyDriver(game, gamepad);

        // The sequence has a single target, so the resolver ignores the name.
        Play(driver, "go:continue Enter", _ => Find<UIButton>(reward.SceneObject, "ContinueButton"));

        Assert.False(reward.isVisible);
        Assert.False(level.isPaused);
    }

    [Fact]
    public void Escape_WithNothingCarried_OpensTheMenuWhoseResumeClosesIt()
    {
        using var game = new TestGame();
        game.StepFrames(2);
        // Inactive objects are included so that the menu is found while it is closed.
        var menu = game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        var driver = new KeyDriver(game, gamepad: false);

        driver.Press(Key.Escape);
        Assert.True(menu.IsOpen);
        Play(driver, "go:resume Enter", _ => Find<UIButton>(menu.panel!, "Resume"));

        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void PadStart_WhileCarrying_PutsTheButtonBackThenOpensTheMenu()
    {
        using var board = new GameBoard(Plan());
        var moved = board.PutOnMerge(0, 0);
        var menu = board.Game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        var driver = new KeyDriver(board.Game, gamepad: true);

        // One press of PadStart has to do two things in order: end the carrying, which returns the
        // button to m0, and then open the menu.
        Play(driver, "go:m0 Enter go:p4 PadStart", name => Slot(board.Level, name));
        driver.Step(30);

        Assert.True(menu.IsOpen);
        Assert.False(moved.isDragging);
        Assert.Same(moved, board.Level.mergeFieldSnapPoints[0]!.button);
    }

    [Fact]
    public void SpaceHeld_TapsAtASteadyPaceAPlayerCouldKeep()
    {
        using var game = new TestGame();
        game.StepFrames(2);
        var level = game.Scene.FindObjectOfType<Level>()!;
        level.xpPerLevel = new List<int> { 0, 100000 }; // no level-up screen to pause the board
        // A KeyDriver lets a key go within its press, while this one must stay down over many
        // steps. The times 1 and 2 merely order the two events; how long the key is held comes
        // from StepSeconds.
        var queue = new InputQueue();

        queue.KeyDown(1, Key.Space);
        queue.Deliver(game.Scene, 1);
        game.StepSeconds(2.1f);
        queue.KeyUp(2, Key.Space);
        queue.Deliver(game.Scene, 2);
        // A further second after the release would bring about seven more taps if the repeat went
        // on.
        game.StepSeconds(1f);

        // One tap at the press and one every seventh of a second after it while held (2.1 s): 1 + 14, none after the release.
        Assert.Equal(15, level.cleanableTaps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MouseUsed_HidesTheCursor_AndTheNextKeyOnlyBringsItBack(bool click)
    {
        using var board = new GameBoard(Plan());
        var moved = board.PutOnMerge(0, 0);
        var driver = new KeyDriver(board.Game, gamepad: false);
        // The cursor stands on the slot that holds moved, so an Enter that did more than bring the
        // cursor back would lift that button and fail the test.
        driver.GoTo(board.Level.mergeFieldSnapPoints[0]!);
        Assert.True(driver.Cursor.Visible);

        // The slots of this plan lie at z = 0, 3 and 4, so the mouse goes to a point beyond all of
        // them.
        var away = board.ScreenOf(new Vector3(0f, 0f, 8f));
        if (click) board.Game.Finger(kind: FingerKind.Mouse).Tap(away);
        else
        {
            var queue = new InputQueue();
            queue.PointerHover(1, away);
            queue.Deliver(board.Game.Scene, 1);
            board.Game.StepFrames(1);
        }
        Assert.False(driver.Cursor.Visible);
        driver.Press(Key.Enter);

        Assert.True(driver.Cursor.Visible);
        Assert.False(moved.isDragging);
        Assert.Same(board.Level.mergeFieldSnapPoints[0], driver.Cursor.Current!.Value.Target);
    }

    /// <summary>
    /// Splits at single spaces. "go:p4" calls target("p4") and walks there; any other token must be
    /// the exact name of a Key, since Enum.Parse minds case and throws on an unknown name.
    /// </summary>
    private static void Play(KeyDriver driver, string sequence, Func<string, object> target)
    {
        foreach (var token in sequence.Split(' '))
        {
            if (token.StartsWith("go:", StringComparison.Ordinal)) driver.GoTo(target(token[3..]));
            else driver.Press(Enum.Parse<Key>(token));
        }
    }

    /// <summary>
    /// The digit is taken as a character, so "m1" gives '1' - '0' = 1 and names reach index 9 at
    /// most. Any first letter other than m means the place field.
    /// </summary>
    private static SnapPoint Slot(Level level, string name) =>
        name[0] == 'm' ? level.mergeFieldSnapPoints[name[1] - '0']! : level.placeFieldSnapPoints[name[1] - '0']!;

    // The first board with coins enough for anything.
    private static TestGame RichFirstBoard()
    {
        // The game is created without stepping it, so the coins are there before the first frames
        // build the board.
        var game = new TestGame(stepToReady: false);
        StateManager.Instance!.SetCoins(100000f);
        game.StepFrames(3);
        return game;
    }

    /// <summary>
    /// Looks at direct children and returns the first match. It throws when there is none, so that
    /// a renamed object fails with both names in the message.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).SceneObject.Name == name) return parent.Transform.GetChild(i).SceneObject;
        throw new InvalidOperationException(parent.Name + " has no child " + name);
    }

    /// <summary>
    /// Searches the whole subtree, inactive objects included. The name belongs to the scene object
    /// and not to T, which may be any class or interface, hence the cast to Component.
    /// </summary>
    private static T Find<T>(SceneObject root, string name) where T : class
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var item in list)
            if (item is Component c && c.SceneObject.Name == name) return item;
        throw new InvalidOperationException(root.Name + " has no " + name);
    }
}
