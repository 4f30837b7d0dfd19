using PumpWash.Platform.Scenes;
using PumpWash.Platform.Services;
using PumpWash.Platform.UI;
using PumpWash.Shell;

namespace PumpWash.UI;

/// <summary>
/// The small menu over the board that Esc opens: resume, settings, restart level, quit. While it is open
/// its backdrop takes every tap, and the board is paused, unless something else had already paused it
/// (the reward screen, the exchange of dirty objects): the menu only resumes a board it paused itself.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? panel;
    public UIButton? settingsButton;
    public UIButton? restartButton;
    /// <summary>The HUD's settings panel; found under the in-game screen when the scene data leaves it unset.</summary>
    public SettingsPanel? settingsPanel;
    /// <summary>Set by the host: how the application closes (the desktop ends its loop). Headless, the request is only recorded.</summary>
    public Action? onQuit;
    public bool quitRequested = false;

    private BoardPause pause;

    public bool IsOpen => panel is { ActiveSelf: true };

    // The menu starts closed whatever the scene data left switched on.
    protected override void OnCreated() => panel?.SetActive(false);

    public void Open()
    {
        if (IsOpen) return;
        panel?.SetActive(true);
        var ui = UIManager.Instance;
        var covered = ui?.inGameScreenScript?.isVisible != true || ui.ResultScreenShown;
        // The result screens have their own way on; the settings live on the HUD.
        if (settingsButton != null) settingsButton.Interactable = !covered;
        if (restartButton != null) restartButton.Interactable = !covered;
        pause.Hold(Scene);
    }

    /// <summary>Closes the menu; the board goes on if the menu paused it and nothing has taken it over since.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        panel?.SetActive(false);
        pause.Release();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>The Esc key: closes the settings panel if it is open, else opens or closes the menu.</summary>
    public void HandleEscape()
    {
        var settings = FindSettingsPanel();
        if (!IsOpen && settings is { IsOpen: true })
        {
            settings.Close();
            return;
        }
        Toggle();
    }

    /// <summary>Invoked by the resume button.</summary>
    public void Resume() => Close();

    /// <summary>Invoked by the settings button: the menu gives way to the settings panel.</summary>
    public void OpenSettings()
    {
        Close();
        FindSettingsPanel()?.Open();
    }

    /// <summary>Invoked by the restart button: the current level starts again from the saved state.</summary>
    public void RestartLevel()
    {
        Close();
        GameManager.Instance?.RestartLevel();
    }

    /// <summary>Invoked by the quit button: asks the host to close the application.</summary>
    public void Quit()
    {
        quitRequested = true;
        Log.Info("Quit requested from the menu");
        onQuit?.Invoke();
    }

    private SettingsPanel? FindSettingsPanel()
    {
        if (settingsPanel == null || !settingsPanel.IsAlive)
            settingsPanel = UIManager.Instance?.inGameScreenScript?.SceneObject.GetComponentInChildren<SettingsPanel>(true);
        return settingsPanel;
    }
}
