using PumpWash.Platform.Scenes;

namespace PumpWash.Feedback;

using PumpWash.Board;
using PumpWash.Levels;

/// <summary>
/// While a button is dragged, shows what letting go would do: its placeholder turns green where the drop
/// lands and red where it would be refused, and the equal stored button it would merge with lights up.
/// It reads what the drag itself found for its placeholder, so the preview and the drop never disagree.
/// </summary>
public sealed class DragPreview : Component
{
    public Level? level;
    public float partnerPulsePeriod = 0.8f;

    private ButtonLook? dragged;
    private ButtonLook? partner;

    /// <summary>The look of the button being dragged, if any.</summary>
    public ButtonLook? Dragged => dragged;

    /// <summary>The look of the button the drop would merge with, if any.</summary>
    public ButtonLook? Partner => partner;

    protected override void OnFrame()
    {
        var button = FindDragged();
        if (button == null)
        {
            Clear();
            return;
        }
        if (dragged == null || dragged.button != button)
        {
            Clear();
            dragged = ButtonLook.Of(button);
        }
        dragged.SetPreview(button.dropWouldLand ? DropPreview.Lands : DropPreview.Refused);

        var other = button.dropMergePartner;
        if (other != null && !other.IsOnBoard) other = null;
        if (partner?.button != other)
        {
            partner?.SetHighlighted(false);
            partner = other != null ? ButtonLook.Of(other) : null;
            partner?.SetHighlighted(true);
        }
        partner?.Pulse(0.5f + 0.5f * MathF.Sin(Clock.Time * (MathF.Tau / partnerPulsePeriod)));
    }

    protected override void OnDisabled() => Clear();

    private MergeButton? FindDragged()
    {
        if (level == null) return null;
        var selected = level.selectedButton;
        if (selected != null && selected.IsOnBoard && selected.isDragging) return selected;
        // A drag can also be started by the board's own code, without a selection.
        var all = level.buttons;
        for (var i = 0; i < all.Count; i++)
            if (all[i].isDragging && all[i].IsOnBoard) return all[i];
        return null;
    }

    private void Clear()
    {
        if (dragged != null && dragged.IsAlive) dragged.SetPreview(DropPreview.None);
        if (partner != null && partner.IsAlive) partner.SetHighlighted(false);
        dragged = null;
        partner = null;
    }
}
