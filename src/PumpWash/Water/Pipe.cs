using System.Numerics;
using PumpWash.Platform.Scene;

namespace PumpWash.Water;

/// <summary>
/// The main pipe that carries pumped water to the sprayers. For now it only accepts the source pipes'
/// bubbles; the bubbles' travel and the flow they carry come with the water work.
/// </summary>
public sealed class Pipe : Component
{
    /// <summary>Puts one bubble of <paramref name="value"/> into the pipe near <paramref name="position"/>.</summary>
    public void CreateBubble(Vector3 position, float value)
    {
    }
}
