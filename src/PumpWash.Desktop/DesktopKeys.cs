using PumpWash.Levels;
using System.Numerics;
using PumpWash.Audio;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.UI;
using KeyboardKey = Raylib_cs.KeyboardKey;
using static Raylib_cs.Raylib;

namespace PumpWash.Desktop;

/// <summary>
/// The keyboard of the desktop game: Esc opens and closes the menu, B buys a button, Space taps the board, M
/// switches all sound, F11 full screen, F12 a screenshot into the data directory. Called once a frame before
/// the scene steps.
/// </summary>
public sealed class DesktopKeys
{
    // A finger id no pointer uses (the mouse is 0, touches 1..32).
    private const int SpaceFingerId = 90;

    private readonly Scene scene;
    private readonly string dataDirectory;
    private bool spaceFingerDown;
    private Vector2 spaceFingerPosition;
    private PauseMenu? pauseMenu;

    public DesktopKeys(Scene scene, string dataDirectory)
    {
        this.scene = scene;
        this.dataDirectory = dataDirectory;
    }

    /// <summary>A screenshot path asked for by F12, for the window to write after it has drawn the frame.</summary>
    public string? PendingScreenshot { get; set; }

    public void Update()
    {
        // The tap's finger comes up one frame after it went down, as a quick real tap does.
        if (spaceFingerDown)
        {
            scene.Touch.FeedUp(SpaceFingerId, spaceFingerPosition);
            spaceFingerDown = false;
        }
        if (IsKeyPressed(KeyboardKey.Escape)) FindPauseMenu()?.HandleEscape();
        var ui = UIManager.Instance;
        var covered = ui?.levelFinishedScreenScript?.isVisible == true || ui?.levelFailedScreenScript?.isVisible == true ||
                      ui?.inGameScreenScript?.isVisible != true || pauseMenu is { IsOpen: true };
        if (IsKeyPressed(KeyboardKey.B) && !covered) ui?.inGameScreenScript?.buyButton?.Click();
        if (IsKeyPressed(KeyboardKey.Space) && !covered) TapBoard();
        if (IsKeyPressed(KeyboardKey.M)) SoundSettings.ToggleAll();
        if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
        if (IsKeyPressed(KeyboardKey.F12)) PendingScreenshot = NextScreenshotPath();
    }

    // Found on the first Esc, not searched for every frame.
    private PauseMenu? FindPauseMenu()
    {
        if (pauseMenu == null || !pauseMenu.IsAlive) pauseMenu = scene.FindObjectOfType<PauseMenu>(includeInactive: true);
        return pauseMenu;
    }

    private void TapBoard()
    {
        var level = scene.FindObjectOfType<Level>();
        var camera = scene.MainCamera;
        var point = scene.ScreenSize * 0.5f;
        if (level != null && camera != null)
        {
            var p = camera.WorldToScreenPoint(BetweenTheFields(level));
            if (p.Z > 0f) point = new Vector2(p.X, p.Y);
        }
        spaceFingerPosition = point;
        spaceFingerDown = true;
        scene.Touch.FeedDown(SpaceFingerId, point);
    }

    // Half way between the centres of the storage and the place field: open board, no button to pick up.
    private static Vector3 BetweenTheFields(Level level)
    {
        var storage = Centre(level.mergeFieldSnapPositionsContainer);
        var place = Centre(level.placeFieldSnapPositionsContainer);
        if (storage == null || place == null) return level.Transform.Position;
        return (storage.Value + place.Value) * 0.5f;
    }

    private static Vector3? Centre(Transform? container)
    {
        if (container == null || container.ChildCount == 0) return null;
        var sum = Vector3.Zero;
        for (var i = 0; i < container.ChildCount; i++) sum += container.GetChild(i).Position;
        return sum / container.ChildCount;
    }

    private string NextScreenshotPath()
    {
        for (var i = 1; ; i++)
        {
            var path = Path.Combine(dataDirectory, $"screenshot-{i:D3}.png");
            if (!File.Exists(path)) return path;
            if (i > 9999)
            {
                Log.Info("Too many screenshots in the data directory!");
                return path;
            }
        }
    }
}
