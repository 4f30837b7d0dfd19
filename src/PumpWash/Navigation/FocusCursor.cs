using System.Numerics;
using PumpWash.Levels;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Shell;

namespace PumpWash.Navigation;

/// <summary>
/// The cursor the keys and a gamepad move over the game's places. It acts only through a finger of its
/// own (<see cref="FingerKind.Cursor"/>), pressed where it stands, so the board, its controls and the UI
/// answer it by their usual rules: on a button it goes down and stays down while the cursor carries it,
/// and comes up where the cursor drops it; anywhere else it presses and lets go at once. It hides when a
/// mouse or a touch is used and comes back with the next key.
/// </summary>
public sealed class FocusCursor : Component
{
    /// <summary>The cursor's finger id: no pointer or other synthesised finger uses it.</summary>
    public const int FingerId = 91;

    private readonly FocusPlaces gatherer = new();
    private Action<Finger>? fingerDownHandler;
    private Action<Vector2>? hoverHandler;
    private Level? level;
    private object? target;
    private Vector2 lastCentre;
    private bool hasLastCentre;
    private Vector2 carryStart;

    /// <summary>The cursor shows (a key or the gamepad was used since the last mouse or touch).</summary>
    public bool Visible { get; private set; }

    /// <summary>A button is held by the cursor's finger and follows the cursor.</summary>
    public bool IsCarrying { get; private set; }

    /// <summary>Where the cursor stands, as gathered this frame; null when there is nowhere to stand.</summary>
    public FocusPlace? Current { get; private set; }

    /// <summary>The places of this frame.</summary>
    public IReadOnlyList<FocusPlace> Places => gatherer.Places;

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        fingerDownHandler ??= HandleFingerDown;
        hoverHandler ??= HandleHover;
        Scene.Touch.FingerDown += fingerDownHandler;
        Scene.Touch.PointerHover += hoverHandler;
    }

    protected override void OnDisabled()
    {
        if (fingerDownHandler != null) Scene.Touch.FingerDown -= fingerDownHandler;
        if (hoverHandler != null) Scene.Touch.PointerHover -= hoverHandler;
    }

    protected override void OnFrame()
    {
        // The press reached the board this frame: a button that could not be taken (still settling) is no carry.
        if (IsCarrying && level is { isDragging: false })
        {
            IsCarrying = false;
            Scene.Touch.FeedUp(FingerId, carryStart);
        }
        if (Visible) Refresh();
    }

    // ---- public operations --------------------------------------------------------------------

    /// <summary>Shows the cursor where it last stood (or on the first place); true if it was hidden.</summary>
    public bool Show()
    {
        if (Visible) return false;
        Visible = true;
        Refresh();
        return true;
    }

    /// <summary>Stands on <paramref name="place"/> (a slot, a control) from now on, wherever it stood; not while carrying.</summary>
    public void Focus(object place)
    {
        if (IsCarrying) return;
        target = place;
        if (Visible) Refresh();
    }

    /// <summary>Moves to the nearest place in <paramref name="direction"/> (+Y down), carrying what it holds.</summary>
    public void Move(Vector2 direction)
    {
        var index = Refresh();
        if (index < 0) return;
        var next = FocusNeighbours.Next(gatherer.Places, index, Vector2.Normalize(direction));
        if (next < 0) return;
        StandOn(next);
        if (IsCarrying) Scene.Touch.FeedMove(FingerId, gatherer.Places[next].Centre);
    }

    /// <summary>Lifts the button the cursor stands on, drops the carried one, or presses the place.</summary>
    public void Confirm()
    {
        var index = Refresh();
        if (IsCarrying)
        {
            IsCarrying = false;
            Scene.Touch.FeedUp(FingerId, index >= 0 ? gatherer.Places[index].Centre : carryStart);
            return;
        }
        if (index < 0) return;
        var place = gatherer.Places[index];
        Scene.Touch.FeedDown(FingerId, place.Centre, FingerKind.Cursor);
        if (place.Target is Board.SnapPoint { button: not null })
        {
            IsCarrying = true;
            carryStart = place.Centre;
            return;
        }
        Scene.Touch.FeedUp(FingerId, place.Centre);
    }

    /// <summary>Puts a carried button back where it was taken from; false when nothing is carried.</summary>
    public bool Cancel()
    {
        if (!IsCarrying) return false;
        IsCarrying = false;
        Scene.Touch.FeedMove(FingerId, carryStart);
        Scene.Touch.FeedUp(FingerId, carryStart);
        Refresh();
        var back = FocusNeighbours.Nearest(gatherer.Places, carryStart);
        if (back >= 0) StandOn(back);
        return true;
    }

    // ---- private helpers ----------------------------------------------------------------------

    // The places of this moment, and the index of the one the cursor stands on (kept by what it is).
    private int Refresh()
    {
        gatherer.Gather(Scene, FindLevel(), slotsOnly: IsCarrying);
        var places = gatherer.Places;
        var index = -1;
        for (var i = 0; i < places.Count; i++)
        {
            if (!ReferenceEquals(places[i].Target, target)) continue;
            index = i;
            break;
        }
        // The place went away. A screen, panel or menu over the board starts on its first button; otherwise
        // (a screen closed, a lock took the slot) the nearest place takes over.
        if (index < 0 && places.Count > 0) index = hasLastCentre && ShowsTheBoard(places) ? FocusNeighbours.Nearest(places, lastCentre) : 0;
        if (index >= 0) StandOn(index);
        else Current = null;
        return index;
    }

    // Board places come first in the order, so the first place tells whether anything of the board is reachable.
    private static bool ShowsTheBoard(IReadOnlyList<FocusPlace> places) =>
        places[0].Kind is FocusPlaceKind.StorageSlot or FocusPlaceKind.FieldSlot or FocusPlaceKind.Plate or FocusPlaceKind.Control;

    private void StandOn(int index)
    {
        var place = gatherer.Places[index];
        target = place.Target;
        lastCentre = place.Centre;
        hasLastCentre = true;
        Current = place;
    }

    private Level? FindLevel()
    {
        if (level != null && level.IsAlive && level.SceneObject.ActiveInHierarchy) return level;
        var manager = LevelManager.Instance;
        level = manager != null ? manager.GetLevelHolder()?.SceneObject.GetComponentInChildren<Level>() : Scene.FindObjectOfType<Level>();
        return level;
    }

    // A mouse or a touch takes over: the cursor steps aside (and puts a carried button back).
    private void HandleFingerDown(Finger finger)
    {
        if (finger.Kind == FingerKind.Cursor || finger.Id == BoardTap.FingerId) return;
        StepAside();
    }

    // A wandering mouse hides the cursor too, unless it carries a button: a nudged mouse must not drop it.
    private void HandleHover(Vector2 position)
    {
        if (!IsCarrying) StepAside();
    }

    private void StepAside()
    {
        Visible = false;
        if (!IsCarrying) return;
        IsCarrying = false;
        Scene.Touch.FeedUp(FingerId, carryStart);
    }
}
