using System.Numerics;
using PumpWash.Feedback;
using PumpWash.Tests.Board;

namespace PumpWash.Tests.Feedback;

using PumpWash.Board;

public class ChainGlowTests
{
    // Five place slots a unit apart; the open pipe's inlet is slot 0, the locked pipe's slot 4.
    private static RigSpec Plan() => new()
    {
        placeSlots = RigSpec.Row(5, 1f),
        mergeSlots = RigSpec.Row(2, 2f, z: -4f),
        pipes = { (0, new[] { 0, 1, 2 }, 1f, true), (4, new[] { 3, 4 }, 1f, false) },
    };

    private static bool Glows(MergeButton button)
    {
        var look = button.GetComponent<ButtonLook>();
        var lit = LookBoard.ModelOf(button).Material!.Emission > 0f;
        // The model's light and the disc under it always go together.
        Assert.Equal(lit, look != null && look.HaloShown);
        return lit;
    }

    [Theory]
    [InlineData(new[] { 0 }, new[] { true })]                  // on the open inlet
    [InlineData(new[] { 0, 1, 2 }, new[] { true, true, true })]  // a chain from the inlet
    [InlineData(new[] { 2 }, new[] { false })]                 // placed, touching no inlet
    [InlineData(new[] { 0, 2 }, new[] { true, false })]        // a gap ends the chain
    [InlineData(new[] { 4 }, new[] { false })]                 // on the locked pipe's inlet
    [InlineData(new[] { 3, 4 }, new[] { false, false })]
    public void Validate_PlacedButtons_GlowExactlyWhenConnected(int[] slots, bool[] glowing)
    {
        using var rig = new LookBoard(Plan());
        var stored = rig.Board.PutOnMerge(0, 0);
        var placed = new List<MergeButton>();
        foreach (var slot in slots) placed.Add(rig.Board.PutOnPlace(0, slot));
        rig.Board.Step(1);

        for (var i = 0; i < slots.Length; i++) Assert.Equal(glowing[i], Glows(placed[i]));
        Assert.False(Glows(stored));
        var chainGlow = rig.Level.GetComponent<ChainGlow>()!;
        Assert.Equal(slots.Contains(0), chainGlow.IsInletGlowing(rig.Level.sourcePipes[0]));
        Assert.False(chainGlow.IsInletGlowing(rig.Level.sourcePipes[1]));
    }

    [Fact]
    public void Validate_ButtonDraggedOffTheInlet_StopsGlowingAndTheInletGoesDark()
    {
        using var rig = new LookBoard(Plan());
        var button = rig.Board.PutOnPlace(0, 0);
        var chainGlow = rig.Level.GetComponent<ChainGlow>()!;
        Assert.True(Glows(button));
        Assert.True(chainGlow.IsInletGlowing(rig.Level.sourcePipes[0]));

        rig.Board.DragTo(button, rig.Board.PlaceSlot(2).Transform.Position);

        Assert.Same(button, rig.Board.PlaceSlot(2).button);
        Assert.False(Glows(button));
        Assert.Equal(0f, LookBoard.ModelOf(button).Material!.Emission);
        Assert.False(chainGlow.IsInletGlowing(rig.Level.sourcePipes[0]));
    }
}
