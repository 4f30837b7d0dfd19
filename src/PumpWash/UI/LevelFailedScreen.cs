using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
using PumpWash.Shell;

namespace PumpWash.UI;

/// <summary>The failure screen: a pulsing restart button and a wobbling face.</summary>
public class LevelFailedScreen : UIScreen
{
    public Transform? button;
    public Transform? emoji;

    // Both animations start the first time the screen shows and run on while it is hidden.
    protected override void OnFirstFrame()
    {
        var tweens = Scene.Tweens;
        if (button != null) tweens.Scale(button, 1.2f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        if (emoji == null) return;
        // Three swings there and back, then a rest: 2.3 s a cycle.
        tweens.Sequence(emoji)
            .Append(tweens.Rotate(emoji, new Vector3(0f, 0f, -10f), 0f))
            .Append(tweens.Rotate(emoji, new Vector3(0f, 0f, 10f), 0.3f).SetEase(Ease.InOutSine).SetLoops(6, LoopType.Yoyo))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroyed()
    {
        if (button != null) Scene.Tweens.KillTarget(button);
    }

    /// <summary>Invoked by the restart button: hides this screen, then starts the current level again.</summary>
    public virtual void RestartLevel()
    {
        Hide();
        GameManager.Instance?.RestartLevel();
    }
}
