using PumpWash.Platform.Geometry;
using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Rendering;

/// <summary>Holds the mesh of an object; a <see cref="MeshRenderer"/> on the same object draws it.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
