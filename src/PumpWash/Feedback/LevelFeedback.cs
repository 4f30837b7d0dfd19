using PumpWash.Platform.Scenes;

namespace PumpWash.Feedback;

using PumpWash.Levels;
using PumpWash.UI;

/// <summary>
/// The feedback around a board, added by the board at its creation: the chain glow and the drag preview
/// on the board, and the HUD's clean meter and object card pointed at this board. Nothing of it is saved.
/// </summary>
public sealed class LevelFeedback : Component
{
    public Level? level;
    public ChainGlow? chainGlow;
    public DragPreview? dragPreview;

    private Action? finished;

    protected override void OnCreated()
    {
        if (level == null) return;
        chainGlow = SceneObject.AddComponent(new ChainGlow { level = level });
        dragPreview = SceneObject.AddComponent(new DragPreview { level = level });
    }

    protected override void OnEnabled()
    {
        if (level == null) return;
        finished ??= ShowCard;
        level.CleanableFinished += finished;
        var meter = UIManager.Instance?.inGameScreenScript?.cleanMeter;
        if (meter != null) meter.level = level;
    }

    protected override void OnDisabled()
    {
        if (level != null && finished != null) level.CleanableFinished -= finished;
    }

    // The card stays up for the board's pause before the exchange.
    private void ShowCard()
    {
        var card = UIManager.Instance?.inGameScreenScript?.objectCard;
        if (card == null || level == null) return;
        card.Show(level.cleanable?.displayName, level.cleanableTime, level.cleanableTaps, level.cleanableCoins, level.levelFinishDelay);
    }
}
