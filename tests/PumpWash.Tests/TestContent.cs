using PumpWash.Content;
using PumpWash.Platform.Scenes;

namespace PumpWash.Tests;

/// <summary>Small content for shell tests: empty boards told apart by name.</summary>
public static class TestContent
{
    /// <summary>Boards named "Board0", "Board1", ...</summary>
    public static GameContent Boards(int count)
    {
        var content = new GameContent();
        for (var i = 0; i < count; i++) content.levelTemplates.Add(new SceneTemplate("Board" + i, _ => { }));
        return content;
    }
}
