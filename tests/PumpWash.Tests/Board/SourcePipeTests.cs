/*
 * Tests pipes that have to be bought before a button on their inlet counts: paying, connecting,
 * the materials and labels shown, the popup and the pump pulse. Pipes describes a board with one
 * slot per pipe, and Dress then attaches the visual parts that the tests inspect. Dress only fills
 * in fields, so the look appears once SetLock, Unlock or Buy runs after it. Animation checks step
 * the game for a given time and compare the block's scale.
 */
using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Water;

namespace PumpWash.Tests.Board;

using PumpWash.Board;

public class SourcePipeTests
{
    private static readonly Material Locked = new("Locked", Color.Black);
    private static readonly Material Unlocked = new("Unlocked", Color.White);
    private static readonly Material Connected = new("Connected", new Color(0f, 1f, 0f));
    private static readonly Material Unconnected = new("Unconnected", new Color(1f, 0f, 0f));

    // One place-field slot per pipe, each pipe's inlet on its own slot.
    private static RigSpec Pipes(params (float Multiplier, bool Unlocked)[] pipes)
    {
        var layout = new RigSpec { placeSlots = RigSpec.Row(pipes.Length, 3f) };
        // Pipe i uses slot i both as its inlet and as the one slot it serves, so a button put on
        // slot i belongs to exactly one pipe.
        for (var i = 0; i < pipes.Length; i++) layout.pipes.Add((i, new[] { i }, pipes[i].Multiplier, pipes[i].Unlocked));
        return layout;
    }

    /// <summary>Gives a rig pipe its look: renderers, materials, labels, controls and a pump block.</summary>
    private static void Dress(Scene scene, SourcePipe pipe, int price)
    {
        // Changes the price on the pipe's own data, so it has to run before a purchase or a label
        // update that should use it.
        pipe.data!.price = price;
        pipe.blockMesh = scene.CreateObject("Block", pipe.Transform).AddComponent(new MeshRenderer());
        pipe.block = pipe.blockMesh.Transform;
        pipe.roundMesh = scene.CreateObject("Round", pipe.Transform).AddComponent(new MeshRenderer());
        (pipe.colorLocked, pipe.colorUnlocked, pipe.colorConnected, pipe.colorUnconnected) = (Locked, Unlocked, Connected, Unconnected);
        pipe.valueText = scene.CreateObject("Value", pipe.Transform).AddComponent(new WorldLabel());
        pipe.priceText = scene.CreateObject("Price", pipe.Transform).AddComponent(new WorldLabel());
        pipe.buyButton = scene.CreateObject("BuyButton", pipe.Transform);
        pipe.buyPopup = scene.CreateObject("BuyPopup", pipe.Transform);
        pipe.pipeConnection = scene.CreateObject("Connection", pipe.Transform);
    }

    /// <summary>
    /// A balance equal to the price is enough and leaves 0; half a coin less changes nothing, and
    /// the popup and buy button stay visible.
    /// </summary>
    [Theory]
    [InlineData(150f, true, 0f)]       // exactly the price
    [InlineData(149.5f, false, 149.5f)]
    public void Buy_ButtonAlreadyOnTheInlet_ConnectsAtOnceWhenPaidFor(float coins, bool unlocked, float coinsAfter)
    {
        using var board = new GameBoard(Pipes((1.5f, false)), state => state.coins = coins);
        var pipe = board.Level.sourcePipes[0];
        Dress(board.Game.Scene, pipe, 150);
        // Applies the locked look to the parts just attached; the material check before the
        // purchase depends on it.
        pipe.SetLock(true);
        var button = board.PutOnPlace(1, 0);
        pipe.ShowBuyPopup(true);
        // isConnected is already true on a locked pipe, since it follows the button on the inlet.
        // IsConnected also needs the pipe to be open, which is why it is still false after a
        // refused purchase.
        Assert.True(pipe.isConnected);
        Assert.Same(Locked, pipe.roundMesh!.Material);

        pipe.Buy();

        Assert.Equal(unlocked, pipe.isUnlocked);
        Assert.Equal(unlocked, pipe.IsConnected);
        Assert.Equal(coinsAfter, board.State.coins);
        Assert.Equal(!unlocked, pipe.buyPopup!.ActiveSelf);
        Assert.Equal(unlocked ? Connected : Locked, pipe.roundMesh.Material);
        Assert.Equal(unlocked ? Unlocked : Locked, pipe.blockMesh!.Material);
        // A connected button is listed with its pipe's multiplier, here 1.5. After a refused
        // purchase this lookup must not yield that factor.
        Assert.Equal(unlocked, board.Level.placedButtons.TryGetValue(button, out var factor) && factor == 1.5f);
        Assert.Equal(unlocked, pipe.pipeConnection!.ActiveSelf);
        Assert.Equal(!unlocked, pipe.buyButton!.ActiveSelf);
    }

    [Fact]
    public void Buy_AlreadyOpen_ChargesNothing()
    {
        using var board = new GameBoard(Pipes((1f, true)), state => state.coins = 500f);

        board.Level.sourcePipes[0].Buy();

        Assert.Equal(500f, board.State.coins);
    }

    [Fact]
    public void Unlock_PulsesTheBlockAndSettlesBackToItsSize()
    {
        using var board = new GameBoard(Pipes((1f, false)));
        var pipe = board.Level.sourcePipes[0];
        Dress(board.Game.Scene, pipe, 0);

        pipe.Unlock();
        // The pulse peaks at 1.5 times the size after 0.2 seconds and is over by 0.45. The peak is
        // compared to two decimals, but the end must be exactly one, so that repeated pulses
        // cannot let the size drift.
        board.Game.StepSeconds(0.2f);
        Assert.Equal(1.5f, pipe.block!.LocalScale.X, 2);
        board.Game.StepSeconds(0.25f);

        Assert.Equal(Vector3.One, pipe.block.LocalScale);
        // With nothing on the inlet, an opened pipe shows the unconnected material rather than the
        // connected one.
        Assert.Same(Unconnected, pipe.roundMesh!.Material);
    }

    [Theory]
    [InlineData(1f, "x1.0")]
    [InlineData(1.5f, "x1.5")]
    [InlineData(2f, "x2.0")]
    public void SetLock_Open_ShowsTheMultiplierWithOneDecimalAndThePrice(float multiplier, string text)
    {
        using var board = new GameBoard(Pipes((multiplier, true)));
        var pipe = board.Level.sourcePipes[0];
        Dress(board.Game.Scene, pipe, 250);

        // Writes both texts, but the multiplier label is visible only while the pipe is open;
        // locking it again hides the label.
        pipe.SetLock(false);

        Assert.Equal(text, pipe.valueText!.Text);
        Assert.True(pipe.valueText.Enabled);
        Assert.Equal("$250", pipe.priceText!.Text);
        pipe.SetLock(true);
        Assert.False(pipe.valueText.Enabled);
    }

    [Fact]
    public void ShowBuyPopup_SecondPipe_ClosesTheFirstPipesPopup()
    {
        using var board = new GameBoard(Pipes((1.5f, false), (2f, false)));
        var (a, b) = (board.Level.sourcePipes[0], board.Level.sourcePipes[1]);
        Dress(board.Game.Scene, a, 10);
        Dress(board.Game.Scene, b, 10);

        a.ShowBuyPopup(true);
        // The test never closes the first popup itself: opening one on another pipe has to do
        // that, so the two are not open together.
        b.ShowBuyPopup(true);

        Assert.False(a.buyPopup!.ActiveSelf);
        Assert.True(b.buyPopup!.ActiveSelf);
    }

    /// <summary>
    /// Zero and negative values send no bubble and leave the block at scale 1. A value of 7 sends a
    /// single bubble, not seven, and the block has grown to 1.2 after 0.1 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(7f, 1)]
    public void Pump_Value_SendsABubbleAndPulsesOnlyForWater(float value, int bubbles)
    {
        using var board = new GameBoard(Pipes((1f, true)));
        var pipe = board.Level.sourcePipes[0];
        Dress(board.Game.Scene, pipe, 0);

        pipe.Pump(board.Level.pipe, value);
        board.Game.StepSeconds(0.1f);

        var sent = new List<PipeBubble>();
        board.Game.Scene.FindObjectsOfType(sent);
        Assert.Equal(bubbles, sent.Count);
        Assert.Equal(bubbles == 1 ? 1.2f : 1f, pipe.block!.LocalScale.X, 2);
    }
}
