using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// One flying coin: it bursts out from where it starts, then flies to the target and vanishes.
/// Positions are local to the coin's parent; on the canvas they are the coin's anchored position.
/// </summary>
public sealed class Currency : Component
{
    public float spreadPhaseDuration = 1f;
    public float pullPhaseDuration = 0.6f;
    public float lifetime = 0f;
    public Vector3 startPosition = Vector3.Zero;
    public Vector3 shiftPosition = Vector3.Zero;
    public Vector3 endPosition = Vector3.Zero;

    private RectTransform? rect;

    protected override void OnCreated() => rect = GetComponent<RectTransform>();

    protected override void OnFrame()
    {
        lifetime += Clock.DeltaTime;
        if (lifetime < spreadPhaseDuration)
        {
            SetLocalPosition(startPosition + (shiftPosition - startPosition) * EaseOut(lifetime / spreadPhaseDuration));
        }
        else if (lifetime < spreadPhaseDuration + pullPhaseDuration)
        {
            SetLocalPosition(shiftPosition + (endPosition - shiftPosition) * EaseOut((lifetime - spreadPhaseDuration) / pullPhaseDuration));
        }
        else
        {
            Destroy(SceneObject);
        }
    }

    public void Setup(Vector3 startPos, Vector3 shiftOffset, Vector3 targetOffset)
    {
        startPosition = startPos;
        shiftPosition = startPos + shiftOffset;
        endPosition = startPos + targetOffset;
    }

    /// <summary>Puts the coin where it is at <see cref="lifetime"/> (a coin is placed before its first frame).</summary>
    public void SetLocalPosition(Vector3 position)
    {
        rect ??= GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = new Vector2(position.X, position.Y);
        else Transform.LocalPosition = position;
    }

    // Out-quadratic: fast at first, settling at the end.
    private static float EaseOut(float t) => Math.Clamp(t * (2f - t), 0f, 1f);
}
