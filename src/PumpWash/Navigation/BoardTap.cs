using System.Numerics;
using PumpWash.Levels;
using PumpWash.Platform.Scenes;

namespace PumpWash.Navigation;

/// <summary>
/// A tap of the board without a pointer: a finger goes down on the dirty object (no button, plate or
/// control stands there, so it can only be a tap) and comes up one frame later, as a quick real tap does.
/// Without an object in view it goes half way between the storage and the place field.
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
        var point = Scene.ScreenSize * 0.5f;
        if (level != null && !OnScreen(level.cleanable?.Transform.Position, out point) && !OnScreen(BetweenTheFields(level), out point))
            point = Scene.ScreenSize * 0.5f;
        fingerPosition = point;
        fingerDown = true;
        Scene.Touch.FeedDown(FingerId, point);
    }

    // In view and not under the HUD.
    private bool OnScreen(Vector3? world, out Vector2 point)
    {
        point = default;
        var camera = Scene.MainCamera;
        if (world == null || camera == null) return false;
        var p = camera.WorldToScreenPoint(world.Value);
        point = new Vector2(p.X, p.Y);
        var size = Scene.ScreenSize;
        return p.Z > 0f && point.X >= 0f && point.Y >= 0f && point.X <= size.X && point.Y <= size.Y && !Scene.Touch.IsOverGui(point);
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
