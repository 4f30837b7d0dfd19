using System.Numerics;
using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>
/// A perspective or orthographic camera looking along its object's +Z with +Y up; screen right is the
/// object's +X. Screen points are pixels with the origin at the top left and y growing downwards; the
/// z of a screen point is the depth in front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Marks the camera the game sees through (<see cref="Scene.MainCamera"/>).</summary>
    public bool IsMain { get; set; } = true;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 200f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.75f, 0.9f);

    /// <summary>Width / height of the screen the camera renders to.</summary>
    public float Aspect => Scene.ScreenSize.Y > 0 ? Scene.ScreenSize.X / Scene.ScreenSize.Y : 1f;

    public float PixelWidth => Scene.ScreenSize.X;

    public float PixelHeight => Scene.ScreenSize.Y;

    protected internal override void OnCreated()
    {
        if (IsMain && (Scene.MainCamera == null || !Scene.MainCamera.IsAlive)) Scene.MainCamera = this;
    }

    protected internal override void OnDestroyed()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    /// <summary>World to camera space: x right, y up, z forward (left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>Camera space to clip space, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * Aspect, OrthographicSize * 2f, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathEx.Deg2Rad, Aspect, NearClip, FarClip);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * t * Aspect);
            ny = v.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The world point at depth <c>screen.Z</c> in front of the camera under the screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var nx = screen.X / Math.Max(1f, PixelWidth) * 2f - 1f;
        var ny = 1f - screen.Y / Math.Max(1f, PixelHeight) * 2f;
        float vx, vy;
        if (Orthographic)
        {
            vx = nx * OrthographicSize * Aspect;
            vy = ny * OrthographicSize;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            vx = nx * screen.Z * t * Aspect;
            vy = ny * screen.Z * t;
        }
        var view = new Vector3(vx, vy, screen.Z);
        return Transform.Position + Transform.Right * view.X + Transform.Up * view.Y + Transform.Forward * view.Z;
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen, NearClip));
            return new Ray(origin, Transform.Forward);
        }
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }
}
