using PumpWash.Levels;
using PumpWash.Platform.Scenes;

namespace PumpWash.UI;

/// <summary>
/// A pause a panel holds over the board while it is open (the Esc menu, the settings panel). It pauses only a
/// running board and resumes only the board it paused, and not when something else has taken the pause over
/// meanwhile (the reward screen, the exchange of dirty objects). Opening it also closes every purchase popup,
/// which would otherwise stand over the board under the panel.
/// </summary>
public struct BoardPause
{
    private Level? pausedLevel;

    public void Hold(Scene scene)
    {
        var level = scene.FindObjectOfType<Level>();
        if (level == null) return;
        level.HideCleanerBuyPopups();
        level.HideSourcePipeBuyPopups();
        if (level.isPaused) return;
        level.Pause();
        pausedLevel = level;
    }

    public void Release()
    {
        var level = pausedLevel;
        pausedLevel = null;
        if (level == null || !level.IsAlive || !level.isPaused) return;
        // The object was finished meanwhile: the reward or the exchange of objects now holds the pause.
        if (UIManager.Instance?.levelFinishedScreenScript?.isVisible == true) return;
        if (level.cleanable is { hasFinished: true }) return;
        level.Resume();
    }
}
