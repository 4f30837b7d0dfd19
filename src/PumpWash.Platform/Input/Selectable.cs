using PumpWash.Platform.Scenes;

namespace PumpWash.Platform.Input;

/// <summary>
/// Marks an object a finger may pick. Its colliders (on the object or its children) are what the finger's
/// ray must hit; switching the component off keeps fingers from picking it while it is busy.
/// </summary>
public sealed class Selectable : Component
{
}
