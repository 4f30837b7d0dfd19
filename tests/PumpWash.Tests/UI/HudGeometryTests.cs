/*
 * Checks in a running TestGame that the HUD, tutorial hints, popups and screens stay inside the
 * window and, where it matters, clear of one another and of the board. The theories take their
 * window sizes from HudLayoutTests.Windows and walk EveryUiSize, which resizes the scene and
 * changes the stored UI scale before handing over each step. Everything is compared as pixel
 * rectangles: HudRects reads the widgets, while BoardParts and Add project mesh bounds through the
 * main camera. HudLayoutTests checks the layout arithmetic without a game and lends its Inside and
 * Overlap helpers.
 */
using System.Numerics;
using PumpWash.Levels;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Settings;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash.Tests.UI;

/// <summary>The real game in every window shape: the HUD as drawn against the board as the camera projects it.</summary>
public class HudGeometryTests
{
    /// <summary>
    /// Unpacks each vector into two floats, so a window added to the shared array reaches the
    /// theories here without further change.
    /// </summary>
    public static TheoryData<float, float> Windows()
    {
        var data = new TheoryData<float, float>();
        foreach (var window in HudLayoutTests.Windows) data.Add(window.X, window.Y);
        return data;
    }

    /// <summary>
    /// Pairs the eight windows with board indices 0 to 2, which makes 24 cases.
    /// </summary>
    public static TheoryData<float, float, int> WindowsAndBoards()
    {
        var data = new TheoryData<float, float, int>();
        foreach (var window in HudLayoutTests.Windows)
            for (var board = 0; board < 3; board++) data.Add(window.X, window.Y, board);
        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndBoards))]
    public void Board_EveryUiSize_NoHudControlCoversTheObjectASlotALockAPipeOrASprayer(float width, float height, int board)
    {
        using var game = new TestGame(stepToReady: false);
        // The level is chosen before any frame has run, so the first board created is already the
        // requested one. The two frames that follow create it; the lookups below depend on that.
        StateManager.Instance!.SetLevel(board);
        game.StepFrames(2);
        var level = game.Scene.FindObjectOfType<Level>()!;
        var arranger = game.Scene.FindObjectOfType<HudArranger>()!;
        var window = new Rect(0f, 0f, width, height);
        foreach (var uiScale in EveryUiSize(game, width, height))
        {
            var shape = $"board {board}, {width}x{height} at {uiScale:P0}";
            var camera = game.Scene.MainCamera!;

            // The rectangles are snapshots for the current size and must be read again on each
            // pass. Read once before the loop, they would describe an earlier layout.
            var hud = HudRects(arranger);
            foreach (var (name, rect) in hud)
                Assert.True(HudLayoutTests.Inside(rect, window), $"{shape}: {name} {rect} leaves the window");
            foreach (var (what, bounds) in BoardParts(level, camera))
            {
                Assert.True(HudLayoutTests.Inside(bounds, window), $"{shape}: {what} {bounds} is out of the window");
                foreach (var (name, rect) in hud)
                    Assert.False(HudLayoutTests.Overlap(rect, bounds), $"{shape}: {name} {rect} covers {what} {bounds}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TutorialHints_EveryUiSize_StayOffTheHudInsideTheWindowAndAsLargeAsItsText(float width, float height)
    {
        using var game = new TestGame();
        var arranger = game.Scene.FindObjectOfType<HudArranger>()!;
        var window = new Rect(0f, 0f, width, height);
        // An empty array would let the loop below pass without checking a single hint.
        Assert.Equal(4, arranger.hintTexts.Length);
        foreach (var uiScale in EveryUiSize(game, width, height))
        {
            var shape = $"{width}x{height} at {uiScale:P0}";
            var hud = HudRects(arranger);
            // The coin counter's number is the HUD's own text size: a hint half as tall is hard to read.
            var coins = arranger.coins!.GetScreenRect();
            foreach (var text in arranger.hintTexts)
            {
                var hint = text.GetScreenRect();
                Assert.True(HudLayoutTests.Inside(hint, window), $"{shape}: a hint {hint} leaves the window");
                foreach (var (name, rect) in hud)
                    Assert.False(HudLayoutTests.Overlap(rect, hint), $"{shape}: a hint {hint} covers the {name} {rect}");
                // With a coin counter 40 px tall, for example, a hint must be at least 32 px tall.
                Assert.True(hint.Height >= 0.8f * coins.Height, $"{shape}: a hint is {hint.Height} px tall beside coins {coins.Height} px");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Popups_EveryUiSize_LieWhollyInsideTheWindow(float width, float height)
    {
        using var game = new TestGame();
        var level = game.Scene.FindObjectOfType<Level>()!;
        var arranger = game.Scene.FindObjectOfType<HudArranger>()!;
        var window = new Rect(0f, 0f, width, height);
        // Each entry holds the name for messages, the method that shows or hides the popup, and
        // the object to measure. Locked sprayers and pipes not yet unlocked are the ones
        // collected.
        var popups = new List<(string, Action<bool>, SceneObject)>();
        foreach (var jet in level.waterJets)
            if (jet.isLocked) popups.Add((jet.SceneObject.Name, jet.ShowBuyPopup, jet.buyPopup!));
        foreach (var pipe in level.sourcePipes)
            if (!pipe.isUnlocked) popups.Add((pipe.SceneObject.Name, pipe.ShowBuyPopup, pipe.buyPopup!));
        // Keeps the test from passing on a board with nothing left to buy.
        Assert.True(popups.Count >= 3);
        // One settling frame is enough here, because each popup gets a further frame after it is
        // shown.
        foreach (var uiScale in EveryUiSize(game, width, height, frames: 1))
        {
            foreach (var (name, show, popup) in popups)
            {
                show(true);
                game.StepFrames(1);
                var parts = new List<(string, Rect)>();
                // Popup panels are translucent, and Add would skip them without this flag.
                Add(parts, name, game.Scene.MainCamera!, popup, withTranslucent: true);
                // Add merges all meshes under the popup into one rectangle and adds none when it
                // finds no mesh, so Single also fails for a popup that draws nothing.
                var bounds = Assert.Single(parts).Item2;
                Assert.True(HudLayoutTests.Inside(bounds, window), $"{width}x{height} at {uiScale:P0}: {name}'s popup {bounds} leaves the window");
                // Where it fits, it stays off the HUD too, over the board it belongs to, and never shrinks past reading.
                var free = arranger.FreeAreaPixels(game.Scene.ScreenSize);
                // The required height grows with the UI scale but is capped at 40 % of the free
                // area. With a minimum of 100 px, a scale of 1.5 and 300 px of free height, it is
                // the smaller of 150 and 120, so 120 px; the check then allows 2 px less.
                var readable = MathF.Min(popup.GetComponent<KeepOnScreen>()!.minimumPixelHeight * uiScale, 0.4f * free.Height);
                Assert.True(bounds.Height >= readable - 2f, $"{width}x{height} at {uiScale:P0}: {name}'s popup is {bounds.Height} px tall");
                // A popup within 20 px of the free area's width or height is excused from this
                // check. In an area 400 px wide, one of 385 px only has to stay inside the window.
                if (bounds.Width < free.Width - 20f && bounds.Height < free.Height - 20f)
                    Assert.True(HudLayoutTests.Inside(bounds, free), $"{width}x{height} at {uiScale:P0}: {name}'s popup {bounds} leaves the board's area {free}");
                // Closed again so that one popup at a time is open while measuring, and the next
                // UI size starts with them closed.
                show(false);
            }
        }
    }

    // The result and start screens, the Esc menu and the settings panel: each card or middle block stays whole.
    [Theory]
    [MemberData(nameof(Windows))]
    public void ScreensAndPanels_EveryUiSize_LieWhollyInsideTheWindow(float width, float height)
    {
        using var game = new TestGame();
        var ui = UIManager.Instance!;
        // The menu may be inactive while the game runs, and the lookup has to find it even then.
        var menu = game.Scene.FindObjectOfType<PauseMenu>(includeInactive: true)!;
        var settings = ui.inGameScreenScript!.SceneObject.GetComponentInChildren<SettingsPanel>()!;
        var window = new Rect(0f, 0f, width, height);
        // The last string names a direct child of the panel; Child looks it up, and that block is
        // what gets measured.
        var panels = new (string, SceneObject, string)[]
        {
            ("start screen", ui.startScreenScript!.SceneObject, "Content"),
            ("reward screen", ui.levelFinishedScreenScript!.SceneObject, "Content"),
            ("failure screen", ui.levelFailedScreenScript!.SceneObject, "Content"),
            ("Esc menu", menu.panel!, "Card"),
            ("settings panel", settings.panel!, "Card"),
        };
        // No frames are stepped by the iterator: the new window and scale take effect in the frame
        // that follows each panel's activation below.
        foreach (var uiScale in EveryUiSize(game, width, height, frames: 0))
        {
            foreach (var (name, panel, block) in panels)
            {
                // The earlier state is put back after measuring, so a closed panel does not stay
                // open while the next one is measured.
                var wasActive = panel.ActiveSelf;
                panel.SetActive(true);
                game.StepFrames(1);
                var rect = Child(panel, block).GetComponent<RectTransform>()!.GetScreenRect();
                Assert.True(HudLayoutTests.Inside(rect, window), $"{width}x{height} at {uiScale:P0}: the {name} {rect} leaves the window");
                panel.SetActive(wasActive);
            }
        }
    }

    /// <summary>
    /// Searches direct children only and returns the first match. A missing name throws with both
    /// names in the message, which tells more than a null reference further on.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        for (var i = 0; i < parent.Transform.ChildCount; i++)
            if (parent.Transform.GetChild(i).SceneObject.Name == name) return parent.Transform.GetChild(i).SceneObject;
        throw new InvalidOperationException(parent.Name + " has no child " + name);
    }

    [Fact]
    public void Resize_MidGame_MovesTheHudAndTheCameraAtOnce()
    {
        using var game = new TestGame();
        var arranger = game.Scene.FindObjectOfType<HudArranger>()!;
        var before = arranger.buy!.GetScreenRect();
        // Position is a struct, so this keeps the old value and does not follow the camera when it
        // moves.
        var cameraBefore = game.Scene.MainCamera!.Transform.Position;

        // The window changes without a reload, and a single frame has to be enough for both the
        // HUD and the camera to follow.
        game.Scene.ScreenSize = new Vector2(1920f, 1080f);
        game.StepFrames(1);

        Assert.Equal(HudArrangement.SideColumns, arranger.Layout.Arrangement);
        // In side columns the buy button belongs in the right half, here beyond x = 960.
        Assert.True(arranger.buy.GetScreenRect().X > 1920f / 2f, $"buy at {arranger.buy.GetScreenRect()}, was {before}");
        Assert.NotEqual(cameraBefore, game.Scene.MainCamera!.Transform.Position);
    }

    // Each UI size in turn, set for a window of the given size and given a few frames to settle.
    private static IEnumerable<float> EveryUiSize(TestGame game, float width, float height, int frames = 2)
    {
        // The body runs lazily, between passes of the caller's foreach. Collecting the results
        // into a list first would apply all the sizes in a row and leave each pass measuring the
        // last one.
        var store = game.Scene.Services.Find<SettingsStore>()!;
        foreach (var uiScale in GameSettings.UiScaleSteps)
        {
            // Window and scale are both set before the frames run, so the layout settles for the
            // pair together.
            game.Scene.ScreenSize = new Vector2(width, height);
            store.Update(s => s with { uiScale = uiScale });
            game.StepFrames(frames);
            yield return uiScale;
        }
    }

    /// <summary>
    /// A control counts as HUD in these tests only once it is listed here; the name is used in
    /// failure messages.
    /// </summary>
    private static (string, Rect)[] HudRects(HudArranger a) => new[]
    {
        ("coins", a.coins!.GetScreenRect()), ("level", a.level!.GetScreenRect()), ("experience", a.experience!.GetScreenRect()),
        ("wash meter", a.cleanMeter!.GetScreenRect()), ("gear", a.settings!.GetScreenRect()), ("restart", a.restart!.GetScreenRect()),
        ("buy", a.buy!.GetScreenRect()),
    };

    /// <summary>
    /// Gathers the board parts that must stay visible, each as one named pixel rectangle. Parts
    /// without a drawn mesh add nothing.
    /// </summary>
    private static List<(string, Rect)> BoardParts(Level level, Camera camera)
    {
        var parts = new List<(string, Rect)>();
        Add(parts, "the dirty object", camera, level.cleanable!.SceneObject);
        Add(parts, "the place field", camera, level.placeFieldSnapPositionsContainer!.SceneObject);
        Add(parts, "the storage", camera, level.mergeFieldSnapPositionsContainer!.SceneObject);
        // A lock counts only while its button is active in the scene, so opened slots place no
        // demand on the HUD.
        for (var i = 0; i < level.placeFieldLocks.Count; i++)
            if (level.placeFieldLocks[i].button is { ActiveInHierarchy: true } plate) Add(parts, "lock " + i, camera, plate);
        for (var i = 0; i < level.sourcePipes.Count; i++) Add(parts, "pipe " + i, camera, level.sourcePipes[i].SceneObject);
        for (var i = 0; i < level.waterJets.Count; i++)
        {
            // A sprayer is measured child by child, so children other than the three named below
            // do not widen its bounds.
            var jet = level.waterJets[i];
            for (var c = 0; c < jet.Transform.ChildCount; c++)
            {
                var part = jet.Transform.GetChild(c).SceneObject;
                // The three names form one pattern, so the active check applies to all of them and
                // not just to the last.
                if (part.Name is "Base" or "Stand" or "BuyUI" && part.ActiveInHierarchy) Add(parts, $"sprayer {i} {part.Name}", camera, part);
            }
        }
        return parts;
    }

    // The screen bounds of every drawn mesh under an object; translucent ones (water, popup panels) only when asked.
    private static void Add(List<(string, Rect)> parts, string what, Camera camera, SceneObject root, bool withTranslucent = false)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        // Starting from reversed extremes makes the first projected corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in renderers)
        {
            var filter = renderer.SceneObject.GetComponent<MeshFilter>();
            // The first test covers a missing filter as well as a filter without a mesh. The
            // translucency test binds more tightly than the or, so it matters only when
            // withTranslucent is false.
            if (filter?.Mesh == null || !withTranslucent && renderer.Material is { Transparent: true }) continue;
            var bounds = filter.Mesh.Bounds;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            // Each bit of c picks the minimum or maximum on one axis. For c = 5, binary 101, that
            // is maximum X, minimum Y and maximum Z.
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? bounds.Min.X : bounds.Max.X, (c & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                    (c & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                // Projecting the corners of the mesh's box instead of its vertices is cheaper and
                // can give a rectangle somewhat larger than the drawn shape, so the checks err on
                // the strict side.
                var screen = camera.WorldToScreenPoint(Vector3.Transform(corner, toWorld));
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
        }
        // When no mesh was counted, min is still above max and no rectangle is added, which keeps
        // an inverted one out of the list.
        if (min.X <= max.X) parts.Add((what, Rect.FromMinMax(min, max)));
    }
}
