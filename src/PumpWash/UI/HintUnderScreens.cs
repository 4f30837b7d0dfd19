using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// Keeps a tutorial hint out of sight while a result screen lies over the board: its words stand where the
/// screen's title does. The hint itself stays on, so it is back, hand and all, when the screen goes.
/// </summary>
public sealed class HintUnderScreens : Component
{
    public CanvasGroup? group;

    protected override void OnFrame()
    {
        if (group == null) return;
        var ui = UIManager.Instance;
        var covered = ui?.levelFinishedScreenScript?.isVisible == true || ui?.levelFailedScreenScript?.isVisible == true;
        group.Alpha = covered ? 0f : 1f;
    }
}
