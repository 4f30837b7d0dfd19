/*
 * Checks what a dragged button shows before it is dropped: the placeholder's colour tells whether
 * it can land, and only a button it would merge with lights up. The test drags a button over one
 * of four targets, reads the materials, then drops it and checks that the preview is gone and that
 * the board did what was promised.
 */
using System.Numerics;
using PumpWash.Feedback;
using PumpWash.Platform.Rendering;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Feedback;

using PumpWash.Board;

public class DragPreviewTests
{
    public enum Target { EqualStoredButton, OtherKindStoredButton, FreePlaceSlot, BareBoard }

    [Theory]
    [InlineData(Target.EqualStoredButton, true, true)]
    [InlineData(Target.OtherKindStoredButton, false, false)] // the nearest storage slot refuses
    [InlineData(Target.FreePlaceSlot, true, false)]
    [InlineData(Target.BareBoard, false, false)]
    public void Drag_OverTarget_ColoursThePlaceholderAndLightsOnlyTheMergePartnerUntilTheDrop(Target target, bool lands, bool merges)
    {
        using var rig = new LookBoard(new RigSpec { mergeSlots = RigSpec.Row(3, 2f, z: -4f), placeSlots = RigSpec.Row(3, 1f) });
        var board = rig.Board;
        // The partner and the dragged button are both kind 0, in storage slots 0 and 2; kind 1
        // sits between them in slot 1.
        var partner = board.PutOnMerge(0, 0);
        var other = board.PutOnMerge(1, 1);
        var dragged = board.PutOnMerge(0, 2);
        var point = target switch
        {
            Target.EqualStoredButton => board.MergeSlot(0).Transform.Position,
            Target.OtherKindStoredButton => board.MergeSlot(1).Transform.Position,
            Target.FreePlaceSlot => board.PlaceSlot(1).Transform.Position,
            _ => new Vector3(10f, 0f, 10f),
        };

        // Lift, let the lift end, and take one more step so the drag searches from the lifted pose.
        var delta = point - dragged.Transform.Position;
        // Drag takes a movement, not a position, so the distance is measured from where the button
        // stands. Height is left out.
        dragged.Drag(new Vector3(delta.X, 0f, delta.Z));
        board.Step(15);
        dragged.Drag(Vector3.Zero);
        board.Step(1);

        Assert.Equal(lands ? ButtonLook.LandColor : ButtonLook.RefuseColor, LookBoard.GhostOf(dragged).Material!.Color);
        Assert.Equal(merges, LookBoard.ModelOf(partner).Material!.Emission > 0f);
        Assert.Equal(0f, LookBoard.ModelOf(other).Material!.Emission);
        // The dragged button has the partner's kind but must not light itself.
        Assert.Equal(0f, LookBoard.ModelOf(dragged).Material!.Emission);

        dragged.Drop();
        board.Step(1);

        Assert.Equal(LookBoard.GhostColor, LookBoard.GhostOf(dragged).Material!.Color);
        Assert.Equal(0f, LookBoard.ModelOf(partner).Material!.Emission);
        // Thirty steps give a merge time to finish. The partner leaves the board only in the
        // merging row, so the preview and the real outcome are held to the same flag.
        board.Step(30);
        Assert.Equal(merges, !partner.IsOnBoard);
    }
}
