namespace PumpWash.Platform.UI;

/// <summary>
/// The layers of a frame, drawn in this order, each covering all before it: the 3D world, labels
/// standing in the world, floating texts, the HUD, popups and cards, menus. A label never shows
/// through a later layer.
/// </summary>
public enum UILayer
{
    World,
    WorldLabels,
    FloatingTexts,
    Hud,
    PopupsAndCards,
    Menus,
}
