using System.Numerics;
using PumpWash.Content.Screens;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Storage;
using PumpWash.Platform.UI;

namespace PumpWash.UI;

/// <summary>
/// A small pill at the very top of the HUD, above the top bar, shown while the save store cannot write
/// the save or the pictures (a read-only or full disk): the log says why, the player learns that
/// progress is not being kept. It goes again with the first write that works.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Message = "Progress is not being saved";
    public static readonly Vector2 Size = new(620f, 48f);

    public SaveStore? store;
    public SceneObject? pill;

    private bool shown;

    /// <summary>Builds the notice as the last child of <paramref name="hud"/>, so it draws over the HUD and under every later screen.</summary>
    public static SaveNotice Build(RectTransform hud, SaveStore store)
    {
        var holder = UIFactory.Element(hud, "SaveNotice", ScreenStyle.Top, Size, Vector2.Zero);
        var pill = ScreenStyle.PillPanel(holder, "Pill", ScreenStyle.Center, Size, Vector2.Zero);
        pill.Color = new Color(0.55f, 0.08f, 0.1f, 0.85f);
        ScreenStyle.Text(pill.RectTransform, "Text", Message, 34f, ScreenStyle.Center, Size, Vector2.Zero);
        pill.SceneObject.SetActive(false);
        return holder.SceneObject.AddComponent(new SaveNotice { store = store, pill = pill.SceneObject });
    }

    protected override void OnFrame()
    {
        var failing = store?.WritesFailing ?? false;
        if (failing == shown || pill == null) return;
        shown = failing;
        pill.SetActive(failing);
    }
}
