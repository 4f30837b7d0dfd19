using PumpWash.Levels;
using System.Globalization;
using System.Numerics;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Tweens;
using PumpWash.Platform.UI;
using PumpWash.Shell;

namespace PumpWash.UI;

/// <summary>
/// The heads-up display of a level: coins, level, experience level and bar, the buy control with its price,
/// the restart controls and the four tutorial hints. Which hint shows, and where, is the board's choice;
/// this screen only animates it.
/// </summary>
public class InGameScreen : UIScreen
{
    public CoinCount? coinCountScript;
    public ProgressBar? progressBarScript;
    public TextLabel? xPLevelText;
    public TextLabel? levelText;
    public UIButton? buyButton;
    public TextLabel? buyButtonPriceText;
    public SceneObject? tutorialBuy;
    public Hand? tutorialBuyHand;
    public SceneObject? tutorialPlace;
    public Hand? tutorialPlaceHand;
    public SceneObject? tutorialTap;
    public Hand? tutorialTapHand;
    public SceneObject? tutorialMerge;
    public Hand? tutorialMergeHand;
    public Sequence tutorialBuyHandSequence;
    public Sequence tutorialPlaceHandSequence;
    public Sequence tutorialTapHandSequence;
    public Sequence tutorialMergeHandSequence;
    public PumpWash.Feedback.CleanMeter? cleanMeter;
    public PumpWash.Feedback.ObjectCard? objectCard;

    protected override void OnDestroyed()
    {
        tutorialBuyHandSequence.Kill();
        tutorialPlaceHandSequence.Kill();
        tutorialTapHandSequence.Kill();
        tutorialMergeHandSequence.Kill();
    }

    public override void Show()
    {
        base.Show();
        HideTutorialBuy();
        HideTutorialPlace();
        HideTutorialTap();
        HideTutorialMerge();
    }

    public virtual void Setup(int levelIndex, int totalCoins)
    {
        coinCountScript?.Setup(totalCoins);
        if (levelText != null) levelText.Text = "Level " + (levelIndex + 1L).ToString(CultureInfo.InvariantCulture);
    }

    public virtual void UpdateXPLevel(int level)
    {
        if (xPLevelText == null) return;
        // Called on every tap; the label keeps its characters while the level stays the same.
        Span<char> chars = stackalloc char[16];
        chars[0] = 'L';
        chars[1] = 'v';
        level.TryFormat(chars[2..], out var written, default, CultureInfo.InvariantCulture);
        xPLevelText.SetText(chars[..(written + 2)]);
    }

    /// <summary>The in-game counter never counts: it shows the new number at once.</summary>
    public virtual void UpdateCoinCount(int coins) => coinCountScript?.Setup(coins);

    public virtual void UpdateProgressBar(float value, float maxValue, bool force) =>
        progressBarScript?.SetProgressBarValue(value, maxValue, force);

    public virtual void UpdateBuyButtonButton(int nextPrice, bool active)
    {
        if (buyButton != null) buyButton.Interactable = active;
        if (buyButtonPriceText == null) return;
        Span<char> chars = stackalloc char[16];
        nextPrice.TryFormat(chars, out var written, default, CultureInfo.InvariantCulture);
        buyButtonPriceText.SetText(chars[..written]);
    }

    /// <summary>Invoked by the buy control: the board buys a button if the coins suffice.</summary>
    public void BuyButton() => Scene.FindObjectOfType<Level>()?.BuyButton();

    /// <summary>Invoked by a restart control: the current level starts again from the saved state.</summary>
    public void RestartLevel() => GameManager.Instance?.RestartLevel();

    /// <summary>Invoked by the second restart control: the last unlocked level starts.</summary>
    public void RestartGame() => GameManager.Instance?.StartGame();

    // ---- hints ------------------------------------------------------------------------------

    /// <summary>Only switches the hint on: its animation has run since the last <see cref="HideTutorialBuy"/>.</summary>
    public virtual void ShowTutorialBuy() => tutorialBuy?.SetActive(true);

    /// <summary>Hides the buy hint and rebuilds its animation, which then runs unseen until the hint shows.</summary>
    public virtual void HideTutorialBuy()
    {
        tutorialBuy?.SetActive(false);
        tutorialBuyHand?.Alpha(0f);
        tutorialBuyHandSequence.Kill();
        var hand = tutorialBuyHand;
        if (hand == null) return;
        tutorialBuyHandSequence = Scene.Tweens.Sequence(this)
            .AppendCallback(() => hand.Alpha(1f))
            .AppendInterval(0.2f)
            .AppendCallback(hand.FingerDown)
            .AppendInterval(0.15f)
            .AppendCallback(hand.FingerUp)
            .AppendInterval(0.7f)
            .SetLoops(-1, LoopType.Restart)
            .SetAutoKill(false)
            .SetDelay(1f);
    }

    public virtual void ShowTutorialPlace(Vector2 buttonPosition, Vector2 snapPointPosition) =>
        tutorialPlaceHandSequence = ShowDrag(tutorialPlace, tutorialPlaceHand, tutorialPlaceHandSequence, buttonPosition, snapPointPosition);

    public virtual void HideTutorialPlace() => tutorialPlace?.SetActive(false);

    public virtual void ShowTutorialTap(Vector2 buttonPosition)
    {
        tutorialTap?.SetActive(true);
        var hand = tutorialTapHand;
        tutorialTapHandSequence.Kill();
        if (hand == null) return;
        hand.Move(buttonPosition);
        hand.Alpha(0f);
        tutorialTapHandSequence = Scene.Tweens.Sequence(this)
            .AppendCallback(() => { hand.Move(buttonPosition); hand.Alpha(1f); })
            .AppendInterval(0.2f)
            .AppendCallback(hand.FingerDown)
            .AppendInterval(0.15f)
            .AppendCallback(hand.FingerUp)
            .AppendInterval(0.7f)
            .SetLoops(-1, LoopType.Restart)
            .SetAutoKill(false);
    }

    public virtual void HideTutorialTap() => tutorialTap?.SetActive(false);

    /// <summary>Drags from the second button onto the one in storage.</summary>
    public virtual void ShowTutorialMerge(Vector2 buttonOnMergeFieldPosition, Vector2 button2Position) =>
        tutorialMergeHandSequence = ShowDrag(tutorialMerge, tutorialMergeHand, tutorialMergeHandSequence, button2Position, buttonOnMergeFieldPosition);

    public virtual void HideTutorialMerge() => tutorialMerge?.SetActive(false);

    // The place and merge hints: appear at the start, press, drag to the end, release, fade, rest.
    private Sequence ShowDrag(SceneObject? hint, Hand? hand, Sequence running, Vector2 from, Vector2 to)
    {
        hint?.SetActive(true);
        if (hand != null)
        {
            hand.Move(from);
            hand.Alpha(0f);
        }
        running.Kill();
        if (hand == null) return default;
        var tweens = Scene.Tweens;
        return tweens.Sequence(this)
            .AppendCallback(() => { hand.Move(from); hand.Alpha(1f); })
            .AppendInterval(0.2f)
            .AppendCallback(hand.FingerDown)
            .AppendInterval(0.15f)
            .Append(tweens.Vector2(from, to, 1f, hand.Move, hand).SetEase(Ease.InOutSine))
            .AppendCallback(hand.FingerUp)
            .Append(tweens.Float(1f, 0f, 0.5f, hand.Alpha, hand))
            .AppendInterval(0.5f)
            .SetLoops(-1, LoopType.Restart)
            .SetAutoKill(false)
            .SetDelay(0.5f);
    }
}
