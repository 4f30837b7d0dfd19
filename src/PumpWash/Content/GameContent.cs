using PumpWash.Platform.Scenes;

namespace PumpWash.Content;

/// <summary>The scene data the game is built from: the board templates (with their kinds and dirty objects) and the music.</summary>
public sealed class GameContent
{
    /// <summary>The level boards; level n plays template n modulo their number.</summary>
    public List<SceneTemplate> levelTemplates = new();

    /// <summary>The music track; null plays none.</summary>
    public Audio.Sound? music;

    /// <summary>The dirty objects the boards show, in their order (every board lists the same); may be empty.</summary>
    public List<SceneTemplate> cleanables = new();

    /// <summary>
    /// Starts making the meshes and pictures of the dirty object of <paramref name="level"/> and of the one
    /// after it on a worker, while the window and the board come up.
    /// </summary>
    public void PrepareInBackground(int level)
    {
        if (cleanables.Count == 0) return;
        for (var i = level; i <= level + 1; i++)
            cleanables[((i % cleanables.Count) + cleanables.Count) % cleanables.Count].PrepareInBackground();
    }

    /// <summary>The content a player gets.</summary>
    public static GameContent CreateDefault()
    {
        var content = new GameContent();
        // Every board lists the same kinds in the same order, so a saved button means the same kind on each.
        var kinds = ButtonKinds.Create();
        var cleanables = Cleanables.CleanableSet.Create();
        content.levelTemplates.Add(Boards.FirstBoard.Create(kinds, cleanables));
        content.levelTemplates.Add(Boards.SecondBoard.Create(kinds, cleanables));
        content.levelTemplates.Add(Boards.ThirdBoard.Create(kinds, cleanables));
        content.cleanables = cleanables;
        content.music = Sounds.MusicTrack();
        return content;
    }
}
