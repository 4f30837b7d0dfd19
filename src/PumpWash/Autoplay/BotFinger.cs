using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Autoplay;

/// <summary>
/// The bot's one finger: a tap (down, then up on the next frame) or a drag (down, an optional hold, a move
/// over a few frames, a rest, then up), fed to the scene's touch input as a real touch would be.
/// </summary>
public sealed class BotFinger
{
    /// <summary>The touch id of the bot's finger, apart from the mouse (0) and real touches.</summary>
    public const int FingerId = 9;

    private enum Phase { Up, Tapping, Holding, Moving, Settling }

    private readonly Scene scene;
    private Phase phase;
    private float phaseEndTime;
    private int moveStep;
    private Vector2 start;
    private Vector2 end;

    public BotFinger(Scene scene) => this.scene = scene;

    /// <summary>Frames over which a drag moves from its start to its end.</summary>
    public int DragMoveFrames { get; set; } = 6;

    /// <summary>Rest at the end of a drag before lifting: longer than a button's glide into the drag pose.</summary>
    public float DragSettleDuration { get; set; } = 0.3f;

    /// <summary>Hold before moving: longer than the board's hold that turns a tap into a drag.</summary>
    public float PickUpHoldDuration { get; set; } = 0.5f;

    /// <summary>The finger is lifted: the board is as its last gesture left it.</summary>
    public bool IsUp => phase == Phase.Up;

    public void Tap(Vector2 point)
    {
        start = point;
        scene.Touch.FeedDown(FingerId, point);
        phase = Phase.Tapping;
    }

    /// <summary>Down at <paramref name="from"/>, held first when <paramref name="holdFirst"/>, moved to <paramref name="to"/> and lifted there.</summary>
    public void Drag(Vector2 from, Vector2 to, bool holdFirst, float now)
    {
        start = from;
        end = to;
        moveStep = 0;
        scene.Touch.FeedDown(FingerId, from);
        phase = holdFirst ? Phase.Holding : Phase.Moving;
        phaseEndTime = now + PickUpHoldDuration;
    }

    /// <summary>Moves the gesture on by one frame; true on the frame the finger lifts.</summary>
    public bool Advance(float now)
    {
        switch (phase)
        {
            case Phase.Tapping:
                Lift(start);
                return true;
            case Phase.Holding:
                if (now >= phaseEndTime) phase = Phase.Moving;
                return false;
            case Phase.Moving:
                moveStep++;
                var t = MathF.Min(1f, moveStep / (float)Math.Max(1, DragMoveFrames));
                scene.Touch.FeedMove(FingerId, Vector2.Lerp(start, end, t));
                if (t >= 1f)
                {
                    phase = Phase.Settling;
                    phaseEndTime = now + DragSettleDuration;
                }
                return false;
            case Phase.Settling:
                if (now < phaseEndTime) return false;
                Lift(end);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Lifts a finger that is down, where it is: a finger left down would hold a button in the air for ever.</summary>
    public void Cancel()
    {
        if (phase == Phase.Up) return;
        Lift(phase is Phase.Tapping or Phase.Holding ? start : end);
    }

    private void Lift(Vector2 point)
    {
        scene.Touch.FeedUp(FingerId, point);
        phase = Phase.Up;
    }
}
