using PumpWash.Platform.Scene;

namespace PumpWash.Content;

/// <summary>The scene data the game is built from: board templates and, later, kinds, cleanables and clips.</summary>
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
        content.levelTemplates.Add(Boards.FirstBoard.Create());
        content.music = Sounds.MusicTrack();
        return content;
    }
}
