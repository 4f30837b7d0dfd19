/*
 * Exercises how a button takes, keeps and gives up slots on a small board built from a RigSpec:
 * snapping on creation, refused drops, two-slot footprints, merging and reuse after removal. Tests
 * set buttons down with Put, PutOnMerge or PutOnPlace, drag them, then check both sides of the
 * link: the slot's button and the button's own slots or position. After board.DragTo the outcome
 * can be read at once, while BoardRig.DragTo leaves a merge under way until more frames are
 * stepped. A refused drop has to restore the earlier slot and position completely.
 */
using System.Numerics;
using PumpWash.Platform.Services;

namespace PumpWash.Tests.Board;

using PumpWash.Board;

public class MergeButtonTests
{
    /// <summary>
    /// The limit of 0.75 is inclusive: a slot at 0.75 takes the button, one at 0.76 does not. A
    /// button that finds no slot is still returned to the caller, but it is missing from the
    /// level's list and the failure is logged.
    /// </summary>
    [Theory]
    [InlineData(0.75f, true)]
    [InlineData(0.76f, false)]
    public void Create_SlotAtDistance_SnapsOnlyWithinMaxSnapDistance(float distance, bool snaps)
    {
        using var log = Log.Capture();
        using var board = new BareBoard(new RigSpec { mergeSlots = { new Vector3(distance, 0f, 0f) } });

        var button = board.Put(0, Vector3.Zero);

        Assert.Equal(snaps, board.Level.buttons.Contains(button));
        Assert.Equal(snaps ? button : null, board.MergeSlot(0).button);
        Assert.Equal(!snaps, log.Contains("Could not snap the button!"));
    }

    /// <summary>
    /// Both slots are 0.5 away, so only their order in the list can decide. Running it with the
    /// signs swapped rules out a tie broken by coordinate, since the winner is on the left once and
    /// on the right once.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.5f)]
    [InlineData(0.5f, -0.5f)]
    public void Create_TwoSlotsEquallyNear_TakesTheEarlierSlot(float firstX, float secondX)
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = { new Vector3(firstX, 0f, 0f), new Vector3(secondX, 0f, 0f) } });

        var button = board.Put(0, Vector3.Zero);

        Assert.Same(button, board.MergeSlot(0).button);
        Assert.Null(board.MergeSlot(1).button);
        Assert.Equal(firstX, button.Transform.Position.X);
    }

    [Fact]
    public void Drop_NearestStorageSlotHoldsOtherKind_RefusesEvenWithAFreeSlotInReach()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = { Vector3.Zero, new Vector3(0.6f, 0f, 0f), new Vector3(3f, 0f, 0f) } });
        var blocker = board.PutOnMerge(1, 0);
        var moved = board.PutOnMerge(0, 2);

        // At x = 0.2 the occupied slot is 0.2 away and the free one at 0.6 only 0.4, well within
        // snapping reach. The nearest slot alone decides, so the other kind on it refuses the drop
        // and the button goes back to x = 3.
        board.DragTo(moved, new Vector3(0.2f, 0f, 0f));

        Assert.Equal(new Vector3(3f, 0f, 0f), moved.Transform.Position);
        Assert.Same(moved, board.MergeSlot(2).button);
        Assert.Null(board.MergeSlot(1).button);
        Assert.Same(blocker, board.MergeSlot(0).button);
    }

    [Fact]
    public void Drop_HighestKindOntoEqualButton_DoesNotMergeAndReturns()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = RigSpec.Row(2, 2f) });
        // Equal kinds normally merge, but the last kind in the list has none to become. The drop
        // is then handled like one on a foreign button: both stay listed in their old order and
        // the moved one returns to x = 2.
        var top = board.Kinds.Count - 1;
        var still = board.PutOnMerge(top, 0);
        var moved = board.PutOnMerge(top, 1);

        board.DragTo(moved, Vector3.Zero);

        Assert.Equal(new[] { still, moved }, board.Level.buttons);
        Assert.True(still.IsOnBoard && moved.IsOnBoard);
        Assert.Same(moved, board.MergeSlot(1).button);
        Assert.Equal(new Vector3(2f, 0f, 0f), moved.Transform.Position);
    }

    [Fact]
    public void Drop_OntoEqualButton_FreesBothSlotsThenCreatesNextKindAndRemovesBoth()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = RigSpec.Row(2, 2f) });
        var target = board.PutOnMerge(0, 0);
        var moved = board.PutOnMerge(0, 1);

        // Ends at the release, while the merge is still running. At this point both slots are
        // already free, yet both old buttons are still listed; a change that frees slots and
        // removes buttons in one go would break the checks that follow.
        BoardRig.DragTo(moved, Vector3.Zero, board.Step);

        Assert.Null(board.MergeSlot(0).button);
        Assert.Null(board.MergeSlot(1).button);
        Assert.Equal(2, board.Level.buttons.Count);

        board.Step(30);

        var merged = Assert.Single(board.Level.buttons);
        Assert.Same(board.Kinds[1], merged.data);
        Assert.Same(merged, board.MergeSlot(0).button);
        Assert.False(target.IsOnBoard);
        Assert.False(moved.IsOnBoard);
        // The label shows the next kind's own value, not the sum of the two: two buttons marked +1
        // become one marked +3, not +2.
        Assert.Equal("+3<sprite name=\"waterdrop\">", merged.text!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Merge_FreedSlotTakenWhileTheDropGlides_NewButtonLandsElsewhereInsteadOfBeingLost(bool fromPlaceField)
    {
        // Dropped from storage, its own slot is free again; from the place field, storage is then full.
        var plan = new RigSpec { mergeSlots = RigSpec.Row(fromPlaceField ? 1 : 3, 2f), placeSlots = RigSpec.Row(1, 2f, z: 6f) };
        using var log = Log.Capture();
        using var board = new BareBoard(plan);
        var target = board.PutOnMerge(0, 0);
        var moved = fromPlaceField ? board.PutOnPlace(0, 0) : board.PutOnMerge(0, 1);

        BoardRig.DragTo(moved, Vector3.Zero, board.Step);
        // A button bought while the drop still glides may be put into the slot the merge freed.
        var bought = board.Level.CreateButton(board.Kinds[0], Vector3.Zero, false)!;
        Assert.Same(bought, board.MergeSlot(0).button);
        // Lets the merge finish with slot 0 already taken. From storage the slots are at x = 0, 2
        // and 4, so the new button goes to x = 2. From the place field the single storage slot is
        // full, so it ends up at z = 6.
        board.Step(30);

        var merged = board.Level.buttons.Single(b => b.data == board.Kinds[1]);
        Assert.Equal(new[] { bought, merged }, board.Level.buttons);
        // The nearest free storage slot, or else the place-field slot the dropped button came from.
        Assert.Same(merged, fromPlaceField ? board.PlaceSlot(0).button : board.MergeSlot(1).button);
        Assert.False(target.IsOnBoard || moved.IsOnBoard);
        // This message would mean that the merged button found no slot, which would cost the
        // player both buttons.
        Assert.False(log.Contains("Could not snap the button!"));
    }

    [Fact]
    public void Merge_RemovedButtonsComeBackFromThePoolAtRestAndMergeAgain()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = RigSpec.Row(3, 2f) });
        var target = board.PutOnMerge(0, 0);
        var moved = board.PutOnMerge(0, 1);
        // A drag in progress at the merge: lifted, its placeholder and drag point showing.
        board.DragTo(moved, Vector3.Zero);
        var merged = board.Level.buttons.Single();

        // Reuses one of the two removed buttons. Whatever the drag and the merge changed on it has
        // to be reset: model offset and scale, placeholder, motion flags, selectable, slots and
        // label. State left over would show up on a button that should look new.
        var again = board.PutOnMerge(0, 1);

        // Which of the two removed buttons comes back first is left open, so either one passes.
        Assert.True(ReferenceEquals(again, target) || ReferenceEquals(again, moved));
        Assert.True(again.IsOnBoard);
        Assert.Equal(new[] { merged, again }, board.Level.buttons);
        Assert.Equal(new SnapPoint?[] { board.MergeSlot(1) }, again.snapPoints);
        Assert.Same(again, board.MergeSlot(1).button);
        Assert.Equal(Vector3.Zero, again.model!.LocalPosition);
        Assert.Equal(Vector3.One, again.model.LocalScale);
        Assert.False(again.placeholder!.SceneObject.ActiveSelf);
        Assert.False(again.isDragging || again.isModelMovingSmoothly);
        Assert.True(again.selectable!.Enabled);
        Assert.Equal("+1<sprite name=\"waterdrop\">", again.text!.Text);

        // And it merges like a new one: kind 0 onto it, then the two of kind 1 together.
        var third = board.PutOnMerge(0, 2);
        // Slot 1 is at x = 2, so the third button lands on the reused one and makes a second
        // button of kind 1. That one then goes onto the first at x = 0 and gives kind 2.
        board.DragTo(third, new Vector3(2f, 0f, 0f));
        var second = board.MergeSlot(1).button!;
        Assert.Same(board.Kinds[1], second.data);
        board.DragTo(second, Vector3.Zero);
        board.Step(30); // the merge pop
        Assert.Same(board.Kinds[2], board.Level.buttons.Single().data);
        Assert.Equal(Vector3.One, board.Level.buttons.Single().model!.LocalScale);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Drop_TwoSlotFootprint_NeedsTheSecondSlotUnlocked(bool secondLocked, bool placed)
    {
        // The footprint's extra point lies one unit to the right, the same as the slot spacing, so
        // a drop on slot 0 also needs slot 1. The lock covers slot 1 only, which leaves slot 0
        // free in both cases.
        var plan = new RigSpec
        {
            mergeSlots = { new Vector3(0f, 0f, -5f) },
            placeSlots = RigSpec.Row(3, 1f),
            extraFootprint = { [0] = new[] { new Vector3(1f, 0f, 0f) } },
            locks = { (new[] { 1 }, 100, secondLocked) },
        };
        using var board = new BareBoard(plan);
        var button = board.PutOnMerge(0, 0);

        board.DragTo(button, Vector3.Zero);

        // Placement is all or nothing. With slot 1 locked, even the free slot 0 stays empty and
        // the button is back in storage at z = -5.
        Assert.Equal(placed ? button : null, board.PlaceSlot(0).button);
        Assert.Equal(placed ? button : null, board.PlaceSlot(1).button);
        Assert.Equal(placed ? null : button, board.MergeSlot(0).button);
        Assert.Equal(placed ? Vector3.Zero : new Vector3(0f, 0f, -5f), button.Transform.Position);
    }

    /// <summary>
    /// The first footprint point sits exactly on its slot, so the second one alone decides. Its
    /// slot is shifted only in z, which makes the offset the whole distance. A miss refuses the
    /// entire drop and the button keeps its storage slot.
    /// </summary>
    [Theory]
    [InlineData(0.31622776f, true)]  // squared distance 0.1
    [InlineData(0.33166248f, false)] // squared distance 0.11
    public void Drop_SecondFootprintPointOffItsSlot_MatchesUpToSquaredDistanceOneTenth(float offset, bool placed)
    {
        var plan = new RigSpec
        {
            mergeSlots = { new Vector3(0f, 0f, -5f) },
            placeSlots = { Vector3.Zero, new Vector3(1f, 0f, offset) },
            extraFootprint = { [0] = new[] { new Vector3(1f, 0f, 0f) } },
        };
        using var board = new BareBoard(plan);
        var button = board.PutOnMerge(0, 0);

        board.DragTo(button, Vector3.Zero);

        Assert.Equal(placed ? button : null, board.PlaceSlot(1).button);
        Assert.Equal(placed ? new SnapPoint?[] { board.PlaceSlot(0), board.PlaceSlot(1) } : new SnapPoint?[] { board.MergeSlot(0) }, button.snapPoints);
    }

    [Fact]
    public void Drop_FromPlaceFieldBackToStorage_FreesTheOldSlotsFirst()
    {
        var plan = new RigSpec { mergeSlots = { new Vector3(0f, 0f, -5f) }, placeSlots = RigSpec.Row(2, 1f) };
        using var board = new BareBoard(plan);
        var button = board.PutOnMerge(0, 0);

        // Moves from storage to place slot 0 and from there to place slot 1. Each slot left behind
        // must be empty afterwards, or it would block later drops.
        board.DragTo(button, Vector3.Zero);
        board.DragTo(button, new Vector3(1f, 0f, 0f));

        Assert.Null(board.MergeSlot(0).button);
        Assert.Null(board.PlaceSlot(0).button);
        Assert.Same(button, board.PlaceSlot(1).button);
    }

    [Fact]
    public void Setup_KindWorthFifteenHundred_LabelGroupsThousandsAndEndsWithTheDrop()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = { Vector3.Zero }, kindValues = new[] { 1500 } });

        var button = board.Put(0, Vector3.Zero);

        Assert.Equal("+1,500<sprite name=\"waterdrop\">", button.text!.Text);
    }

    [Fact]
    public void Drop_WithoutDrag_DoesNothing()
    {
        using var board = new BareBoard(new RigSpec { mergeSlots = RigSpec.Row(2, 2f) });
        var button = board.PutOnMerge(0, 0);

        // Called without a drag before it, Drop must not free the slot or move the button, even
        // after time has passed.
        button.Drop();
        board.Step(30);

        Assert.Same(button, board.MergeSlot(0).button);
        Assert.Equal(Vector3.Zero, button.Transform.Position);
    }
}
