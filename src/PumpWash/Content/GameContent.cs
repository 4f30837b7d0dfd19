using PumpWash.Platform.Scene;

namespace PumpWash.Content;

/// <summary>The scene data the game is built from: the board templates (with their kinds and dirty objects) and the music.</summary>
public sealed class GameContent
{
    /// <summary>The level boards; level n plays template n modulo their number.</summary>
    public List<SceneTemplate> levelTemplates = new();

    /// <summary>The music track; null plays none.</summary>
    public Audio.Sound? music;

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
        content.music = Sounds.MusicTrack();
        return content;
    }
}
