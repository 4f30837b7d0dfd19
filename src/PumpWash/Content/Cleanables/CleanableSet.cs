using PumpWash.Platform.Scene;

namespace PumpWash.Content.Cleanables;

/// <summary>The dirty objects of the boards, in the order the levels bring them.</summary>
public static class CleanableSet
{
    public static List<SceneTemplate> Create() => new() { ToyCar.Create(), OilBarrel.Create() };
}
