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
        group.Alpha = UIManager.Instance?.ResultScreenShown == true ? 0f : 1f;
    }
}
