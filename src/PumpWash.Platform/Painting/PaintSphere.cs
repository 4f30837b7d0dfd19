using System.Numerics;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Painting;

/// <summary>
/// The cleaning brush: an ellipsoid at the object's world position and rotation whose full diameters are
/// its lossy scale. Every frame while active and enabled it erases the dirt of every enabled
/// <see cref="PaintableTexture"/> in the scene whose surface lies inside it.
/// </summary>
public sealed class PaintSphere : Component
{
    private PaintWorld? world;

    /// <summary>Fraction of the radius (0..1) that erases at full strength; beyond it the loss fades smoothly to the rim.</summary>
    public float Hardness { get; set; } = 0.5f;

    /// <summary>Alpha removed per stamp at full weight (1 = the centre becomes fully transparent in one stamp).</summary>
    public float Strength { get; set; } = 1f;

    protected internal override void OnFrame() => Stamp();

    /// <summary>Paints once where the brush is now (the frame loop calls this every frame).</summary>
    public void Stamp()
    {
        var scale = Transform.LossyScale;
        var semiAxes = new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)) * 0.5f;
        if (!(semiAxes.X > 1e-6f && semiAxes.Y > 1e-6f && semiAxes.Z > 1e-6f) || !(Strength > 0f)) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var unitToWorld = Matrix4x4.CreateScale(semiAxes) * Matrix4x4.CreateFromQuaternion(rotation) *
                          Matrix4x4.CreateTranslation(position);
        var worldToUnit = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation)) *
                          Matrix4x4.CreateScale(Vector3.One / semiAxes);

        world ??= PaintWorld.For(Scene);
        var paintables = world.Paintables;
        for (var i = 0; i < paintables.Count; i++)
        {
            var part = paintables[i];
            if (!part.IsActiveAndEnabled) continue;
            var localToWorld = part.Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) continue;
            part.Paint(localToWorld * worldToUnit, unitToWorld * worldToLocal, Hardness, Strength);
        }
    }
}
