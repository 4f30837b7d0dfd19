namespace PumpWash.Platform.Physics;

/// <summary>The colliders of a scene and ray casts against them (skeleton; filled in by the physics work).</summary>
public sealed class PhysicsWorld
{
}
