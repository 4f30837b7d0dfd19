using System.Text.Json.Nodes;
using PumpWash.Content;
using PumpWash.Content.Boards;
using PumpWash.Platform.Painting;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Scenes;
using PumpWash.Platform.Storage;
using PumpWash.State;
using PumpWash.Water;

namespace PumpWash.Tests.Reliability;

using PumpWash.Levels;

/// <summary>
/// A save made by playing the first board on level 3 (buttons on both fields, bought fixtures, every
/// setting and tutorial step away from its first-start value, a painted part), written by two board
/// saves so that the backup holds the save before it. Each case copies it into a directory of its own,
/// damages what it wants and starts the game there.
/// </summary>
public sealed class RealSave : IDisposable
{
    public const int SavedLevel = 3;
    public const string SaveFile = "save.json";
    public static readonly string[] PartNames = { "Body", "Wheel" };

    private readonly string root = Path.Combine(Path.GetTempPath(), "pumpwash-badsave-" + Guid.NewGuid().ToString("N"));
    private int cases;

    public RealSave()
    {
        Content = new GameContent();
        Content.levelTemplates.Add(FirstBoard.Create(ButtonKinds.Create(), new List<SceneTemplate> { DirtTemplate() }));

        var original = Path.Combine(root, "original");
        using (var game = new TestGame(Content, stepToReady: false, dataDirectory: original))
        {
            var s = StateManager.Instance!;
            s.SetLevel(SavedLevel);
            s.SetCoins(1000.25f);
            s.SetXPCount(12);
            s.SetXPLevel(4);
            s.SetBuyButtonLevel(9);
            s.SetMusicOn(true);
            s.SetSoundEffectsOn(true);
            s.gameState.vibrationOn = false;
            s.SetTermsAccepted(true);
            s.SetTutorialBuyFinished(true);
            s.SetTutorialPlaceFinished(true);
            s.SetTutorialTapFinished(true);
            s.SetTutorialMergeFinished(true);
            game.StepFrames(2);

            var level = game.Scene.FindObjectOfType<Level>()!;
            level.CreateButton(level.mergeButtons[0], level.mergeFieldSnapPoints[0]!.Transform.Position, false);
            level.CreateButton(level.mergeButtons[2], level.mergeFieldSnapPoints[4]!.Transform.Position, false);
            level.CreateButton(level.mergeButtons[1], level.placeFieldSnapPoints[1]!.Transform.Position, false);
            level.placeFieldLocks[0].SetLock(false, false);
            level.sourcePipes[1].SetLock(false);
            level.waterJets[1].SetLock(false);
            game.StepFrames(30);
            level.cleanable!.paintableTextures.First(p => p.Name == "Body").Replace(PaintedBody(), new Color(1f, 1f, 1f, 1f));

            game.Host.Pause(true);
            game.Host.Pause(false);
            s.SetCoins(1234.75f);
            s.SetXPCount(13);
            game.Host.Pause(true);
        }

        SaveBytes = File.ReadAllBytes(Path.Combine(original, SaveFile));
        BackupBytes = File.ReadAllBytes(Path.Combine(original, SaveFile + SaveStore.BackupSuffix));
        Record = Read(SaveBytes);
        Previous = Read(BackupBytes);
        foreach (var part in PartNames)
            Textures[part] = File.ReadAllBytes(Path.Combine(original, "cleanableTextures", SavedLevel.ToString(), part + ".png"));
        ButtonKindCount = ButtonKinds.Create().Count;

        // The fixture is only useful if the two saves differ and the record is far from a fresh one.
        if (Previous.coins == Record.coins || Record.mergeButtons.Count != 3 || Record.placeFieldLocks.Length == 0)
            throw new InvalidOperationException("The real save did not come out as planned: " + File.ReadAllText(Path.Combine(original, SaveFile)));
    }

    /// <summary>The board of the save with a small two-part dirty object, so each start stays cheap.</summary>
    public GameContent Content { get; }

    /// <summary>The save file as the game wrote it; <see cref="Record"/> is what it holds.</summary>
    public byte[] SaveBytes { get; }

    /// <summary>The backup beside it, one save older: <see cref="Previous"/> differs in coins and experience.</summary>
    public byte[] BackupBytes { get; }

    public GameState Record { get; }

    public GameState Previous { get; }

    /// <summary>The PNG of each part under cleanableTextures/3/.</summary>
    public Dictionary<string, byte[]> Textures { get; } = new();

    public int ButtonKindCount { get; }

    /// <summary>The JSON text of the save with its record as a node, for field-by-field damage.</summary>
    public JsonObject RecordNode() => (JsonObject)JsonNode.Parse(SaveBytes)!["gameState"]!.DeepClone();

    /// <summary>
    /// A fresh data directory holding the save (or <paramref name="save"/>), the backup unless told
    /// otherwise, and the saved textures (with <paramref name="textures"/> replacing or adding files).
    /// </summary>
    public string NewCase(byte[]? save = null, bool withBackup = true, IReadOnlyDictionary<string, byte[]>? textures = null)
    {
        var dir = Path.Combine(root, "case" + Interlocked.Increment(ref cases));
        var levelDir = Path.Combine(dir, "cleanableTextures", SavedLevel.ToString());
        Directory.CreateDirectory(levelDir);
        File.WriteAllBytes(Path.Combine(dir, SaveFile), save ?? SaveBytes);
        if (withBackup) File.WriteAllBytes(Path.Combine(dir, SaveFile + SaveStore.BackupSuffix), BackupBytes);
        foreach (var (part, bytes) in Textures) File.WriteAllBytes(Path.Combine(levelDir, part + ".png"), bytes);
        if (textures != null)
            foreach (var (name, bytes) in textures) File.WriteAllBytes(Path.Combine(levelDir, name), bytes);
        return dir;
    }

    public static void DeleteCase(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>What the painted part holds in the save: a gradient no template texture has.</summary>
    public static Image PaintedBody()
    {
        var image = new Image(24, 16);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var i = (y * image.Width + x) * 4;
            image.Pixels[i] = (byte)(x * 10);
            image.Pixels[i + 1] = (byte)(y * 15);
            image.Pixels[i + 2] = 200;
            image.Pixels[i + 3] = 255;
        }
        return image;
    }

    private static GameState Read(byte[] file) => GameStateJson.FromJson(JsonNode.Parse(file)!["gameState"]);

    private static SceneTemplate DirtTemplate() => new("TestDirt", root =>
    {
        var cleanable = root.AddComponent(new Cleanable());
        var model = root.Scene.CreateObject("Model", root.Transform);
        cleanable.model = model.Transform;
        foreach (var (name, width, height) in new[] { ("Body", 24, 16), ("Wheel", 8, 8) })
        {
            var mud = new Image(width, height);
            mud.Fill(new Color(0.4f, 0.3f, 0.2f));
            var part = root.Scene.CreateObject(name, model.Transform);
            part.AddComponent(new PaintableTexture { BaseTexture = new Texture(mud, name + "Mud") });
            cleanable.changeCounters.Add(part.AddComponent(new ChangeCounter()));
        }
    });
}
