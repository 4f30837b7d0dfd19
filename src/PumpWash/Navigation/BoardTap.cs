using System.Numerics;
using PumpWash.Levels;
using PumpWash.Platform.Scenes;

namespace PumpWash.Navigation;

/// <summary>
/// A tap of the board without a pointer: a finger goes down half way between the storage and the place
/// field (open board, no button to pick up) and comes up one frame later, as a quick real tap does.
/// </summary>
public sealed class BoardTap : Component
{
    /// <summary>The tap's finger id: no pointer or other synthesised finger uses it.</summary>
    public const int FingerId = 90;

    private bool fingerDown;
    private Vector2 fingerPosition;

    protected override void OnFrame()
    {
        if (!fingerDown) return;
        fingerDown = false;
        Scene.Touch.FeedUp(FingerId, fingerPosition);
    }

    /// <summary>Taps the board of <paramref name="level"/> (the middle of the screen without one).</summary>
    public void Tap(Level? level)
    {
        if (fingerDown) Scene.Touch.FeedUp(FingerId, fingerPosition);
        var camera = Scene.MainCamera;
        var point = Scene.ScreenSize * 0.5f;
        if (level != null && camera != null)
        {
            var p = camera.WorldToScreenPoint(BetweenTheFields(level));
            if (p.Z > 0f) point = new Vector2(p.X, p.Y);
        }
        fingerPosition = point;
        fingerDown = true;
        Scene.Touch.FeedDown(FingerId, point);
    }

    private static Vector3 BetweenTheFields(Level level)
    {
        var storage = Centre(level.mergeFieldSnapPositionsContainer);
        var place = Centre(level.placeFieldSnapPositionsContainer);
        if (storage == null || place == null) return level.Transform.Position;
        return (storage.Value + place.Value) * 0.5f;
    }

    private static Vector3? Centre(Transform? container)
    {
        if (container == null || container.ChildCount == 0) return null;
        var sum = Vector3.Zero;
        for (var i = 0; i < container.ChildCount; i++) sum += container.GetChild(i).Position;
        return sum / container.ChildCount;
    }
}
