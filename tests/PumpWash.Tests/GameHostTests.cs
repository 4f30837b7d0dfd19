/*
 * Boots the game through TestGame, or assembles a small Scene by hand, and checks what start-up
 * leaves behind: manager singletons, camera, first board, log and publisher events. The managers
 * are reached through static Instance properties, which outlive a test method, so each test tears
 * its game or scene down at the end.
 */
using PumpWash.Audio;
using PumpWash.Platform.Input;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.UI;
using PumpWash.Shell;
using PumpWash.State;
using PumpWash.UI;

namespace PumpWash.Tests;

public class GameHostTests
{
    [Fact]
    public void Start_DefaultContent_BuildsManagersCameraAndPlaysFirstBoard()
    {
        using var game = new TestGame();

        Assert.Equal("GameManager", GameManager.Instance!.SceneObject.Name);
        Assert.Equal("LevelManager", LevelManager.Instance!.SceneObject.Name);
        Assert.Equal("StateManager", StateManager.Instance!.SceneObject.Name);
        Assert.Equal("UIManager", UIManager.Instance!.SceneObject.Name);
        Assert.Equal("AudioManager", AudioManager.Instance!.SceneObject.Name);
        Assert.True(UIManager.Instance.canvas!.SceneObject.ActiveSelf);
        Assert.NotNull(game.Scene.FindObjectOfType<FingerSelector>());

        var camera = game.Scene.MainCamera!;
        Assert.False(camera.Orthographic);
        // For a forward vector of length one, a Y below -0.5 means a view tilted more than 30
        // degrees under the horizontal.
        Assert.True(camera.Transform.Forward.Y < -0.5f, "the camera looks down at the board");
        var holder = LevelManager.Instance.GetLevelHolder()!;
        var board = holder.GetChild(0).SceneObject;
        Assert.Equal(game.Host.Content.levelTemplates[0].Name, board.Name);
        var renderers = new List<MeshRenderer>();
        board.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.GetComponent<MeshFilter>()!.Mesh!.VertexCount > 0));
    }

    [Fact]
    public void Start_InDataDirectory_WritesGameLogAndPublisherEventsThere()
    {
        using var game = new TestGame(TestContent.Boards(1));
        // The host quits before the files are read, and they are read before game is disposed at
        // the end of the method.
        game.Host.Quit();

        var log = File.ReadAllText(Path.Combine(game.DataDirectory, GameHost.LogFileName));
        Assert.Contains("Started level 1", log);
        var events = game.PublisherEvents();
        Assert.Contains(events, e => e.Contains("\"initialized\""));
        // The comma after the 1 belongs to the match: without it, level 10 or 12 would pass as
        // well.
        Assert.Contains(events, e => e.Contains("\"level_started\"") && e.Contains("\"level\":1,"));
    }

    [Fact]
    public void Canvas_InactiveInSceneData_IsSwitchedOnByUIManagerAndScreensStartHidden()
    {
        var scene = new Scene();
        try
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.SetActive(false);
            var canvasComponent = canvas.AddComponent<Canvas>();
            var screen = scene.CreateObject("Screen", canvas.Transform).AddComponent(new InGameScreen());
            // The references are set in the initialiser, so they are there when AddComponent runs.
            // No frame is stepped before the asserts, so the canvas has to be switched on while
            // the component is being added.
            scene.CreateObject("UIManager").AddComponent(new UIManager { canvas = canvasComponent, inGameScreenScript = screen });

            Assert.True(canvas.ActiveSelf);
            Assert.False(screen.SceneObject.ActiveSelf);
            UIManager.Instance!.ShowInGameScreen(0, 0);
            Assert.True(screen.isVisible && screen.SceneObject.ActiveInHierarchy);
        }
        finally
        {
            // Runs after a failed assert too, so that this UIManager does not stay in the scene
            // while later tests run.
            scene.DestroyAll();
        }
    }
}
