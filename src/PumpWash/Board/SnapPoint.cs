using PumpWash.Platform.Scenes;
namespace PumpWash.Board;

/// <summary>
/// One slot of the merge field or the place field. It records the button that sits on it and whether
/// a place-field lock keeps it closed; the slot's position is its object's world position.
/// </summary>
public sealed class SnapPoint : Component
{
    public MergeButton? button;
    public bool isLocked = false;

    /// <summary>No button on it and not locked.</summary>
    public bool IsFree() => button == null && !isLocked;

    /// <summary>Free for <paramref name="mergeButton"/>: empty or already holding it, and not locked.</summary>
    public bool IsFree(MergeButton mergeButton) => (button == null || button == mergeButton) && !isLocked;

    /// <summary>Holds another button of the same kind, and that kind can still become a higher one.</summary>
    public bool CanMerge(MergeButton mergeButton) =>
        button != null && button != mergeButton && button.data == mergeButton.data && mergeButton.data?.nextLevel != null;

    public bool IsLocked() => isLocked;

    public void SetLock(bool isLocked) => this.isLocked = isLocked;

    public void SetButton(MergeButton mergeButton) => button = mergeButton;

    public MergeButton? GetButton() => button;

    public void SetFree() => button = null;
}
