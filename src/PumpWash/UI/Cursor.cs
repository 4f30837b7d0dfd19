using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>The tap settings of a pointer picture, like <see cref="Hand"/>'s; nothing reads them yet.</summary>
public sealed class Cursor : Component
{
    public Transform? hand;
    public UIImage? image;
    public Shadow? shadow;
    public float tapDuration = 0.2f;
    public Vector3 fingerDownScale = new(1f, 0.8f, 1f);
}
