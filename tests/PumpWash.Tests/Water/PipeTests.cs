using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;
using PumpWash.Tests.Board;
using PumpWash.Water;

namespace PumpWash.Tests.Water;

public class PipeTests
{
    // A bubble that rides the spline (the rig's own bubble stays where it is put).
    private static readonly SceneTemplate RidingBubble = new("RidingBubble", root =>
    {
        var follower = root.AddComponent(new SplineFollower { Speed = 5f });
        var model = root.Scene.CreateObject("Model", root.Transform);
        root.AddComponent(new PipeBubble { follower = follower, model = model.Transform });
    });

    private static BareBoard Board(int jets, out Pipe pipe)
    {
        var board = new BareBoard(new RigSpec { jets = jets });
        pipe = board.Level.pipe!;
        pipe.pipeBubbleTemplate = RidingBubble;
        return board;
    }

    private static PipeBubble OnlyBubble(BareBoard board) => Assert.Single(Bubbles(board));

    private static List<PipeBubble> Bubbles(BareBoard board)
    {
        var list = new List<PipeBubble>();
        board.Scene.FindObjectsOfType(list);
        return list;
    }

    [Theory]
    [InlineData(1f, 0.5f)]        // at the bottom of the value range
    [InlineData(-3f, 0.5f)]       // below it
    [InlineData(100f, 1f)]        // at the top
    [InlineData(250f, 1f)]        // above it
    [InlineData(50.5f, 0.9375f)]  // the middle: minScale + 0.875 (maxScale - minScale)
    public void CreateBubble_Value_SizesTheBubbleByTheEaseOutCubic(float value, float scale)
    {
        using var board = Board(jets: 1, out var pipe);

        pipe.CreateBubble(new Vector3(0f, 0f, 10f), value);

        var bubble = OnlyBubble(board);
        Assert.Equal(value, bubble.value);
        Assert.Equal(scale, bubble.model!.LocalScale.X, 4);
    }

    [Fact]
    public void CreateBubble_SourceBesideThePipe_StartsAtTheNearestPointAndArrivesAsTheFlow()
    {
        // The rig's pipe runs from z = 10 to z = 20, 10 units; the bubble starts half way along.
        using var board = Board(jets: 1, out var pipe);

        pipe.CreateBubble(new Vector3(3f, 0f, 15f), 42f);

        var bubble = OnlyBubble(board);
        Assert.Equal(0.5, bubble.follower!.Percent, 2);
        Assert.Equal(15f, bubble.Transform.Position.Z, 1);
        Assert.Equal(0f, pipe.currentValue);

        // 5 units at 5 units per second.
        board.Step(66);

        Assert.Equal(42f, pipe.currentValue);
        Assert.False(bubble.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, board.Scene.Pool.CountInUse);
    }

    [Fact]
    public void OnEndReached_SmallBubbleAfterALargeOne_LowersTheFlowToItsValue()
    {
        using var board = Board(jets: 1, out var pipe);
        pipe.CreateBubble(new Vector3(0f, 0f, 19f), 80f);
        board.Step(20);
        Assert.Equal(80f, pipe.currentValue);

        pipe.CreateBubble(new Vector3(0f, 0f, 19f), 5f);
        board.Step(20);

        Assert.Equal(5f, pipe.currentValue);
    }

    [Theory]
    [InlineData(new[] { false, false }, 101f, 44.125f)] // each of two sprayers gets half: r = 0.5
    [InlineData(new[] { false, true }, 101f, 50f)]      // one open sprayer takes it all: r above 1
    [InlineData(new[] { true, true }, 101f, 50f)]       // none open: the widest fan
    [InlineData(new[] { true, true }, 0f, 1f)]          // none open and no flow: the default
    [InlineData(new[] { false, false }, 0f, 1f)]
    public void Frame_Flow_EasesEverySprayersWidthToItsTarget(bool[] locked, float flow, float target)
    {
        using var board = Board(jets: locked.Length, out var pipe);
        var level = board.Level;
        level.buttonResetDuration = 1000f;
        for (var i = 0; i < locked.Length; i++) level.waterJets[i].SetLock(locked[i]);
        pipe.currentValue = flow;
        pipe.lastBubbleReached = board.Scene.Clock.Time;

        board.Step(600);

        Assert.Equal(target, pipe.currentWaterJetWidthAngle, 3);
        Assert.All(level.waterJets, jet => Assert.Equal(target, jet.angle, 3));
    }

    [Fact]
    public void Frame_FlowArrivesThenStops_WidensStepByStepThenNarrowsToTheDefaultAfterTheResetTime()
    {
        using var board = Board(jets: 1, out var pipe);
        var level = board.Level;
        // The first frame raised the width to the narrowest flowing fan (3), and with no flow it began
        // narrowing towards the default at once.
        Assert.Equal(3f - 5f / 60f, pipe.currentWaterJetWidthAngle, 4);
        var start = pipe.currentWaterJetWidthAngle;

        pipe.currentValue = 100f;
        pipe.lastBubbleReached = board.Scene.Clock.Time;
        var widths = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            board.Step(1);
            widths.Add(pipe.currentWaterJetWidthAngle);
        }

        // 10 degrees a second: one sixth of a degree a frame, never past the target.
        Assert.Equal(start + 10f / 60f, widths[0], 3);
        Assert.Equal(start + 30f * 10f / 60f, widths[^1], 2);
        Assert.All(widths.Zip(widths.Skip(1)), w => Assert.True(w.Second > w.First));

        // One second after the arrival the flow is gone; the fan narrows at 5 degrees a second.
        board.Step(31);
        Assert.Equal(0f, pipe.currentValue);
        var before = pipe.currentWaterJetWidthAngle;
        board.Step(60);
        Assert.Equal(before - 5f, pipe.currentWaterJetWidthAngle, 2);
        board.Step(600);
        Assert.Equal(level.defaultWaterJetWidthAngle, pipe.currentWaterJetWidthAngle);
    }
}
