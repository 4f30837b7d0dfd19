using PumpWash.Platform.Scenes;

namespace PumpWash.Content.Cleanables;

/// <summary>The dirty objects of the boards, in the order the levels bring them: the car first, as every game starts with it.</summary>
public static class CleanableSet
{
    public static List<SceneTemplate> Create() => new()
    {
        ToyCar.Create(), Boot.Create(), GardenGnome.Create(), Bicycle.Create(), Vase.Create(), OilBarrel.Create(),
    };
}
