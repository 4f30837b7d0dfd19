using System.Numerics;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.UI;

/// <summary>
/// The rectangle of a UI element, laid out inside its parent's rectangle (for a canvas root: the screen
/// in canvas units). Anchors and pivot run 0..1 from the top left, y down, like screen pixels. Scale and
/// rotation come from the object's transform (x, y scale; rotation about z, counter-clockwise on screen).
/// The element's local space has its origin at the pivot, in canvas units, y down.
/// </summary>
public sealed class RectTransform : Component
{
    private static int stampCounter;

    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private int version;

    // Layout cache: valid while this rect, its transform and every rect above it are unchanged.
    private int stamp;
    private int cachedVersion;
    private int cachedTransformVersion;
    private int cachedParentStamp;
    private RectTransform? cachedParent;
    private Vector2 cachedScreenSize;
    private float cachedScale;
    private Vector2 size;
    private Matrix3x2 localToScreen = Matrix3x2.Identity;
    private Matrix3x2 screenToLocal = Matrix3x2.Identity;
    private bool invertible = true;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    /// <summary>Where the pivot sits, relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The x, y scale of the object's transform.</summary>
    public Vector2 LocalScale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Rotation about the screen's normal in degrees, counter-clockwise (from the transform's z rotation).</summary>
    public float Rotation
    {
        get => RotationOf(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathEx.Deg2Rad);
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get { EnsureLayout(); return size; }
    }

    /// <summary>The rectangle in local space: relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            EnsureLayout();
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Local space (origin at the pivot) to screen pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get { EnsureLayout(); return localToScreen; }
    }

    /// <summary>The screen position of the pivot in pixels.</summary>
    public Vector2 ScreenPivot
    {
        get { EnsureLayout(); return localToScreen.Translation; }
    }

    // ---- operations -------------------------------------------------------------------------

    /// <summary>The rectangle on the screen in pixels (the bounds of its corners when rotated).</summary>
    public Rect GetScreenRect()
    {
        EnsureLayout();
        var r = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var a = Vector2.Transform(r.Min, localToScreen);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), localToScreen);
        var c = Vector2.Transform(r.Max, localToScreen);
        var d = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), localToScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    public Vector2 LocalToScreenPoint(Vector2 localPoint)
    {
        EnsureLayout();
        return Vector2.Transform(localPoint, localToScreen);
    }

    /// <summary>Converts a screen point into local space; false (and zero) when the rectangle is scaled to nothing.</summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        EnsureLayout();
        if (!invertible) { localPoint = Vector2.Zero; return false; }
        localPoint = Vector2.Transform(screenPoint, screenToLocal);
        return true;
    }

    /// <summary>Whether a screen point lies on this rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenToLocalPoint(screenPoint, out var local)) return false;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y).Contains(local);
    }

    /// <summary>
    /// Converts a screen point into the local space of <paramref name="rect"/> (relative to its pivot, in canvas
    /// units). A child anchored at this rect's pivot and given the result as its anchored position sits under the
    /// point. Both canvas modes cover the screen, so the camera only has to be the canvas's own (or none).
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenToLocalPoint(screenPoint, out localPoint);
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom) in the parent's units.</summary>
    public void SetStretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2(left * (1f - pivot.X) - right * pivot.X, top * (1f - pivot.Y) - bottom * pivot.Y);
    }

    /// <summary>Anchors both corners (and the pivot) at one point of the parent, with a fixed size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Creates a child object with its own rect transform (centred, 100 x 100).</summary>
    public RectTransform CreateChild(string name)
    {
        var obj = Scene.CreateObject(name, Transform);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>The layout of a child inside a parent rectangle: the child's size and its local-to-parent matrix.</summary>
    public static Matrix3x2 LayoutInParent(Rect parentLocal, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 scale, float rotationDegrees, out Vector2 size)
    {
        var parentSize = parentLocal.Size;
        var a0 = parentLocal.Min + parentSize * anchorMin;
        var a1 = parentLocal.Min + parentSize * anchorMax;
        size = a1 - a0 + sizeDelta;
        var pivotPosition = a0 + (a1 - a0) * pivot + anchoredPosition;
        // y points down, so a counter-clockwise turn on screen is a negative angle here.
        return Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(-rotationDegrees * MathEx.Deg2Rad) *
               Matrix3x2.CreateTranslation(pivotPosition);
    }

    internal static float RotationOf(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        if (MathF.Abs(x.X) < 1e-9f && MathF.Abs(x.Y) < 1e-9f) return 0f;
        return MathF.Atan2(x.Y, x.X) * MathEx.Rad2Deg;
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>Brings the cached layout up to date; returns a stamp that changes whenever the layout did.</summary>
    internal int EnsureLayout()
    {
        var parent = ParentRect;
        var transformVersion = Transform.Version;
        if (parent != null)
        {
            var parentStamp = parent.EnsureLayout();
            if (stamp != 0 && ReferenceEquals(parent, cachedParent) && parentStamp == cachedParentStamp &&
                version == cachedVersion && transformVersion == cachedTransformVersion)
                return stamp;
            var local = LayoutInParent(parent.LocalRectUnchecked, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta,
                LocalScale, Rotation, out size);
            localToScreen = local * parent.localToScreen;
            cachedParentStamp = parentStamp;
        }
        else
        {
            // A root: the canvas's screen rectangle (or the plain screen for a rect outside any canvas).
            var screen = Scene.ScreenSize;
            var canvas = GetComponent<Canvas>();
            var scale = canvas?.ScaleFactor ?? 1f;
            if (stamp != 0 && cachedParent == null && screen == cachedScreenSize && scale == cachedScale &&
                version == cachedVersion)
                return stamp;
            if (scale <= 0f) scale = 1f;
            size = screen / scale;
            localToScreen = Matrix3x2.CreateTranslation(pivot * size) * Matrix3x2.CreateScale(scale);
            cachedScreenSize = screen;
            cachedScale = scale;
        }
        invertible = Matrix3x2.Invert(localToScreen, out screenToLocal);
        cachedParent = parent;
        cachedVersion = version;
        cachedTransformVersion = transformVersion;
        stamp = Interlocked.Increment(ref stampCounter);
        return stamp;
    }

    private Rect LocalRectUnchecked => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        version++;
    }
}
