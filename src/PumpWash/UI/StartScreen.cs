using System.Globalization;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>The level number, the coin total and a pulsing tap-to-start prompt.</summary>
public class StartScreen : UIScreen
{
    public Transform? tapToStartContinue;
    public CoinCount? coinCountScript;
    public TextLabel? levelText;

    // The pulse starts the first time the screen shows and runs on while it is hidden.
    protected override void OnFirstFrame()
    {
        if (tapToStartContinue == null) return;
        Scene.Tweens.Scale(tapToStartContinue, 1.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroyed()
    {
        if (tapToStartContinue != null) Scene.Tweens.KillTarget(tapToStartContinue);
    }

    public virtual void Setup(int levelIndex, int totalCoins)
    {
        coinCountScript?.Setup(totalCoins);
        if (levelText != null) levelText.Text = "Level " + (levelIndex + 1L).ToString(CultureInfo.InvariantCulture);
    }
}
