using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Tweens;

internal enum TweenKind { Float, Vector2, Vector3, Move, MoveX, LocalMove, LocalMoveY, Scale, Rotate, LocalRotate, Sequence }

/// <summary>One entry of a sequence's timeline: a nested tween, a callback, or nothing (an interval).</summary>
internal struct SequenceItem
{
    public TweenNode? Tween;
    public Action? Callback;
    public float Start;
    public float Span;
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. A node is reused
/// only after it has left the manager's run list; its generation changes the moment it is killed.
/// </summary>
internal sealed class TweenNode
{
    public readonly int Slot;
    public int Generation = 1;
    public long Serial;
    public bool Alive;
    public bool Free;
    public bool InRunList;
    public TweenNode? Parent;       // the sequence that drives this tween

    public TweenKind Kind;
    public bool IsSequence => Kind == TweenKind.Sequence;

    // Timing. CyclePos is the time played within the current cycle, so long loops keep their precision.
    public float Delay;
    public float DelayElapsed;
    public float Duration;
    public int Loops = 1;
    public LoopType LoopType;
    public int Cycle;
    public float CyclePos;
    public bool CycleFresh;         // a sequence cycle that has not yet fired its callbacks at time 0
    public bool Started;            // start values read
    public bool Paused;
    public bool Completed;
    public bool AutoKill = true;
    public int Version;             // bumped by restart, completion and kill, so a sweep can see it was interrupted
    public long ZeroDeltaFrame = -1;
    public long HoldFrame = -1;
    public Ease Ease = Easing.Default;

    public Action? OnComplete;
    public Action? OnUpdate;
    public object? Target;
    public SceneObject? Owner;      // the object of Target when the tween was made (counted by the manager)
    public Transform? Transform;
    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation = Quaternion.Identity;
    public Quaternion ToRotation = Quaternion.Identity;
    public Action<float>? FloatSetter;
    public Action<Vector2>? Vector2Setter;
    public Action<Vector3>? Vector3Setter;

    // Sequence timeline.
    public readonly List<SequenceItem> Items = new();
    public float LastAppendStart;

    public TweenNode(int slot) => Slot = slot;

    /// <summary>Time this node takes inside a sequence: its delay and all its cycles (an endless loop counts once).</summary>
    public float Span => Delay + Duration * (Loops < 0 ? 1 : Loops);

    public void Reset(TweenKind kind)
    {
        Kind = kind;
        Parent = null;
        Delay = DelayElapsed = Duration = CyclePos = LastAppendStart = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Cycle = 0;
        CycleFresh = Started = Paused = Completed = false;
        AutoKill = true;
        ZeroDeltaFrame = HoldFrame = -1;
        Ease = Easing.Default;
        From = To = Vector4.Zero;
        FromRotation = ToRotation = Quaternion.Identity;
    }

    public void ClearReferences()
    {
        OnComplete = OnUpdate = null;
        Target = null;
        Owner = null;
        Transform = null;
        FloatSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        Parent = null;
        Items.Clear();
    }
}
