using System.Numerics;
using PumpWash.Platform.Input;

namespace PumpWash.Tests;

/// <summary>A finger on the test game's screen. Every call feeds the touch input and runs one frame.</summary>
public sealed class TestFinger
{
    private readonly TestGame game;

    public TestFinger(TestGame game, int id, FingerKind kind = FingerKind.Touch)
    {
        this.game = game;
        Id = id;
        Kind = kind;
    }

    public int Id { get; }

    public FingerKind Kind { get; }

    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void Down(Vector2 screenPoint)
    {
        Position = screenPoint;
        IsDown = true;
        game.Scene.Touch.FeedDown(Id, screenPoint, Kind);
        game.StepFrames(1);
    }

    public void Move(Vector2 screenPoint)
    {
        Position = screenPoint;
        game.Scene.Touch.FeedMove(Id, screenPoint);
        game.StepFrames(1);
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Up()
    {
        IsDown = false;
        game.Scene.Touch.FeedUp(Id, Position);
        game.StepFrames(1);
    }

    public void Tap(Vector2 screenPoint)
    {
        Down(screenPoint);
        Up();
    }

    /// <summary>Down at <paramref name="from"/>, <paramref name="frames"/> even moves to <paramref name="to"/>, up there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Down(from);
        var steps = Math.Max(1, frames);
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up();
    }
}
