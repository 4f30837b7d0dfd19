/*
 * Carries values between a tween node and what it animates. Begin captures a transform's current
 * value in From or FromRotation, and Write blends from there towards To or ToRotation, then sets
 * the transform or calls the node's setter. For transform kinds Begin must come first, or the
 * blend starts from the zero or identity left by Reset. Both switch on Kind and must agree on
 * which vector component holds each axis.
 */
using System.Numerics;

namespace PumpWash.Platform.Tweens;

/// <summary>The values a tween reads at its start and writes at each step, by kind.</summary>
internal static class TweenValues
{
    /// <summary>Reads the start value of a transform tween; value tweens carry theirs from the start.</summary>
    public static void Begin(TweenNode node)
    {
        node.Started = true;
        var t = node.Transform;
        // Value tweens stop here, marked started with From untouched.
        if (t == null) return;
        switch (node.Kind)
        {
            case TweenKind.Move: node.From = new Vector4(t.Position, 0f); break;
            case TweenKind.MoveX: node.From = new Vector4(t.Position.X, 0f, 0f, 0f); break;
            case TweenKind.LocalMove: node.From = new Vector4(t.LocalPosition, 0f); break;
            case TweenKind.LocalMoveY: node.From = new Vector4(0f, t.LocalPosition.Y, 0f, 0f); break;
            case TweenKind.Scale: node.From = new Vector4(t.LocalScale, 0f); break;
            case TweenKind.Rotate: node.FromRotation = t.Rotation; break;
            case TweenKind.LocalRotate: node.FromRotation = t.LocalRotation; break;
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/>; a setter's exception goes to the caller.</summary>
    public static void Write(TweenNode node, float e)
    {
        var t = node.Transform;
        switch (node.Kind)
        {
            case TweenKind.Float:
                node.FloatSetter?.Invoke(Lerp(node.From.X, node.To.X, e));
                break;
            case TweenKind.Vector2:
                node.Vector2Setter?.Invoke(new Vector2(Lerp(node.From.X, node.To.X, e), Lerp(node.From.Y, node.To.Y, e)));
                break;
            case TweenKind.Vector3:
                node.Vector3Setter?.Invoke(Lerp3(node.From, node.To, e));
                break;
            case TweenKind.Move:
                t!.Position = Lerp3(node.From, node.To, e);
                break;
            case TweenKind.MoveX:
            {
                // Position is read afresh on each write, so Y and Z keep changes made elsewhere
                // while the tween runs; only X is overwritten.
                var p = t!.Position;
                p.X = Lerp(node.From.X, node.To.X, e);
                t.Position = p;
                break;
            }
            case TweenKind.LocalMove:
                t!.LocalPosition = Lerp3(node.From, node.To, e);
                break;
            case TweenKind.LocalMoveY:
            {
                var p = t!.LocalPosition;
                p.Y = Lerp(node.From.Y, node.To.Y, e);
                t.LocalPosition = p;
                break;
            }
            case TweenKind.Scale:
                t!.LocalScale = Lerp3(node.From, node.To, e);
                break;
            case TweenKind.Rotate:
                // Slerp takes the shorter arc, so a 270 degree turn plays as 90 degrees the other
                // way.
                t!.Rotation = Quaternion.Slerp(node.FromRotation, node.ToRotation, e);
                break;
            case TweenKind.LocalRotate:
                t!.LocalRotation = Quaternion.Slerp(node.FromRotation, node.ToRotation, e);
                break;
        }
    }

    /// <summary>
    /// Progress is not clamped, so an ease may overshoot: from 2 to 6 at 1.25 gives 7.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Vector3 Lerp3(Vector4 a, Vector4 b, float t) =>
        new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));
}
