using System.Numerics;

namespace PumpWash.Levels;

using PumpWash.Board;
using PumpWash.State;
using PumpWash.UI;

// The four-step tutorial: buy, place, tap, merge. The board picks the hint; the HUD animates it.
public partial class Level
{
    private bool tutorialHintsHidden;
    // The window size the hints' screen points were worked out for; none before the first hint.
    private Vector2 hintScreenSize;

    // After this frame's layout has fitted the camera to a resized window, the hands point at the board anew.
    protected override void OnAfterFrame()
    {
        if (!tutorialHintsHidden && hintScreenSize != Vector2.Zero && hintScreenSize != Scene.ScreenSize) ShowTutorial();
    }

    /// <summary>Shows the hint of the first move still missing, at the screen points of the objects involved.</summary>
    public void ShowTutorial()
    {
        var ui = UIManager.Instance;
        var state = StateManager.Instance;
        if (ui == null || state == null) return;
        hintScreenSize = Scene.ScreenSize;
        // Every drop asks again; once all four moves are done and the hints are hidden there is nothing
        // to show, and hiding again would rebuild the hints' animations each time.
        var all = state.gameState;
        var finished = all.tutorialBuyFinished && all.tutorialPlaceFinished && all.tutorialTapFinished && all.tutorialMergeFinished;
        if (finished && tutorialHintsHidden) return;
        tutorialHintsHidden = finished;
        ui.HideTutorialBuy();
        ui.HideTutorialPlace();
        ui.HideTutorialTap();
        ui.HideTutorialMerge();
        var gameState = state.gameState;

        if (!gameState.tutorialBuyFinished)
        {
            ui.ShowTutorialBuy();
            return;
        }

        if (!gameState.tutorialPlaceFinished && buttons.Count > 0 && sourcePipes.Count > 0 && sourcePipes[0].connectionSnapPoint != null)
        {
            ui.ShowTutorialPlace(ToScreen(buttons[0].Transform.Position), ToScreen(sourcePipes[0].connectionSnapPoint!.Transform.Position));
            return;
        }

        if (!gameState.tutorialTapFinished && buttons.Count > 0)
        {
            for (var i = 0; i < sourcePipes.Count; i++)
            {
                var source = sourcePipes[i];
                if (!source.IsConnected) continue;
                var onConnection = source.connectionSnapPoint?.button;
                if (onConnection == null) break;
                ui.ShowTutorialTap(ToScreen(onConnection.Transform.Position));
                return;
            }
        }

        if (gameState.tutorialMergeFinished || buttons.Count < 2) return;

        // Every storage button with a partner shows the hint anew; the last one in slot order stays.
        foreach (var slot in mergeFieldSnapPoints)
        {
            var b = slot?.button;
            if (b == null) continue;
            MergeButton? partner = null;
            for (var i = 0; i < buttons.Count; i++)
            {
                if (buttons[i] == b || buttons[i].data != b.data) continue;
                partner = buttons[i];
                break;
            }
            if (partner != null) ui.ShowTutorialMerge(ToScreen(b.Transform.Position), ToScreen(partner.Transform.Position));
        }
    }

    private void FinishTutorialBuy()
    {
        var state = StateManager.Instance;
        if (state == null || state.GetTutorialBuyFinished()) return;
        UIManager.Instance?.HideTutorialBuy();
        state.SetTutorialBuyFinished(true);
    }

    private void FinishTutorialPlace()
    {
        FinishTutorialBuy();
        var state = StateManager.Instance;
        if (state == null || state.GetTutorialPlaceFinished()) return;
        UIManager.Instance?.HideTutorialPlace();
        state.SetTutorialPlaceFinished(true);
    }

    private void FinishTutorialTap()
    {
        FinishTutorialPlace();
        var state = StateManager.Instance;
        if (state == null || state.GetTutorialTapFinished()) return;
        UIManager.Instance?.HideTutorialTap();
        state.SetTutorialTapFinished(true);
    }

    public void FinishTutorialMerge()
    {
        FinishTutorialBuy();
        var state = StateManager.Instance;
        if (state == null || state.GetTutorialMergeFinished()) return;
        UIManager.Instance?.HideTutorialMerge();
        state.SetTutorialMergeFinished(true);
    }

    private Vector2 ToScreen(Vector3 world)
    {
        var camera = Scene.MainCamera;
        if (camera == null || !camera.IsAlive) return Vector2.Zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
