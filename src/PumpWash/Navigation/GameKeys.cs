using System.Numerics;
using PumpWash.Audio;
using PumpWash.Board;
using PumpWash.Levels;
using PumpWash.Platform.Input;
using PumpWash.Platform.Scenes;
using PumpWash.Shell;
using PumpWash.UI;

namespace PumpWash.Navigation;

/// <summary>
/// What the keys and the gamepad's buttons mean in the game. Esc (pad B) puts back a carried button or
/// opens and closes the menu (pad Start the menu), Enter (pad A) lifts, drops or presses where the cursor
/// stands, the arrows, WASD and the d-pad or stick move the cursor, Space (pad X or right trigger) taps the
/// board, B (pad Y) buys a button, M switches all sound. A held tap or direction repeats at a steady pace.
/// </summary>
public sealed class GameKeys : Component
{
    public FocusCursor? cursor;
    public BoardTap? boardTap;
    // About seven taps a second: quick, and still a pace a finger could keep.
    public float tapRepeatInterval = 1f / 7f;
    public float moveRepeatDelay = 0.35f;
    public float moveRepeatInterval = 0.12f;

    private Action<Key>? keyDownHandler;
    private Action<Key>? keyUpHandler;
    private PauseMenu? pauseMenu;
    private Key tapKey;
    private float nextTapTime;
    private Key moveKey;
    private Vector2 moveDirection;
    private float nextMoveTime;
    private bool menuAfterPutBack;

    /// <summary>Builds the keys' object: the meaning of the keys, the focus cursor and its frame, the board tap.</summary>
    public static GameKeys Create(Scene scene)
    {
        var obj = scene.CreateObject("Keys");
        var tap = obj.AddComponent(new BoardTap());
        var focus = obj.AddComponent(new FocusCursor());
        obj.AddComponent(new FocusFrame { cursor = focus });
        return obj.AddComponent(new GameKeys { cursor = focus, boardTap = tap });
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        keyDownHandler ??= HandleKeyDown;
        keyUpHandler ??= HandleKeyUp;
        Scene.Keys.KeyDown += keyDownHandler;
        Scene.Keys.KeyUp += keyUpHandler;
    }

    protected override void OnDisabled()
    {
        if (keyDownHandler != null) Scene.Keys.KeyDown -= keyDownHandler;
        if (keyUpHandler != null) Scene.Keys.KeyUp -= keyUpHandler;
        tapKey = moveKey = Key.None;
    }

    protected override void OnFrame()
    {
        if (menuAfterPutBack)
        {
            menuAfterPutBack = false;
            FindPauseMenu()?.HandleEscape();
        }
        var now = Clock.Time;
        if (tapKey != Key.None && now >= nextTapTime)
        {
            nextTapTime += tapRepeatInterval;
            TapBoard();
        }
        if (moveKey != Key.None && now >= nextMoveTime)
        {
            nextMoveTime += moveRepeatInterval;
            cursor?.Move(moveDirection);
        }
    }

    // ---- the keys -----------------------------------------------------------------------------

    private void HandleKeyDown(Key key)
    {
        // The first key after the mouse only brings the cursor back; it does not act where nobody looked.
        var shown = cursor != null && cursor.Show();
        switch (key)
        {
            case Key.Escape or Key.PadB:
                if (cursor == null || !cursor.Cancel()) FindPauseMenu()?.HandleEscape();
                break;
            case Key.PadStart:
                // A paused board takes no drop: what the cursor carries goes back first, and the menu
                // opens once the board has had it (later this frame).
                if (cursor != null && cursor.Cancel()) menuAfterPutBack = true;
                else FindPauseMenu()?.HandleEscape();
                break;
            case Key.Enter or Key.PadA:
                if (!shown) cursor?.Confirm();
                break;
            case Key.Space or Key.PadX or Key.PadRightTrigger:
                if (IsBoardCovered()) break;
                tapKey = key;
                nextTapTime = Clock.Time + tapRepeatInterval;
                TapBoard();
                break;
            case Key.B or Key.PadY:
                if (!IsBoardCovered()) BuyByKey();
                break;
            case Key.M:
                SoundSettings.ToggleAll();
                break;
            default:
                var direction = Direction(key);
                if (direction == Vector2.Zero) break;
                moveKey = key;
                moveDirection = direction;
                nextMoveTime = Clock.Time + moveRepeatDelay;
                if (!shown) cursor?.Move(direction);
                break;
        }
    }

    private void HandleKeyUp(Key key)
    {
        if (key == tapKey) tapKey = Key.None;
        if (key == moveKey) moveKey = Key.None;
    }

    private static Vector2 Direction(Key key) => key switch
    {
        Key.Up or Key.W or Key.PadUp => new Vector2(0f, -1f),
        Key.Down or Key.S or Key.PadDown => new Vector2(0f, 1f),
        Key.Left or Key.A or Key.PadLeft => new Vector2(-1f, 0f),
        Key.Right or Key.D or Key.PadRight => new Vector2(1f, 0f),
        _ => Vector2.Zero,
    };

    private void TapBoard()
    {
        if (IsBoardCovered())
        {
            tapKey = Key.None;
            return;
        }
        boardTap?.Tap(FindLevel());
    }

    // A result screen, the menu or a screen without the HUD: the board's own keys wait.
    private bool IsBoardCovered()
    {
        var ui = UIManager.Instance;
        return ui?.ResultScreenShown == true || ui?.inGameScreenScript?.isVisible != true || FindPauseMenu() is { IsOpen: true };
    }

    // A purchase by key puts the cursor on the new button (which lands on a random free slot), so Enter lifts it next.
    private void BuyByKey()
    {
        var level = FindLevel();
        SnapPoint? bought = null;
        void Note(SnapPoint slot) => bought = slot;
        if (level != null) level.ButtonBought += Note;
        try { UIManager.Instance?.inGameScreenScript?.buyButton?.Click(); }
        finally { if (level != null) level.ButtonBought -= Note; }
        if (bought != null) cursor?.Focus(bought);
    }

    private static Level? FindLevel() => LevelManager.Instance?.GetLevelHolder()?.SceneObject.GetComponentInChildren<Level>();

    // Found on the first use, not searched for every frame.
    private PauseMenu? FindPauseMenu()
    {
        if (pauseMenu == null || !pauseMenu.IsAlive) pauseMenu = Scene.FindObjectOfType<PauseMenu>(includeInactive: true);
        return pauseMenu;
    }
}
