using System.Globalization;
using System.Text.Json.Nodes;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.Settings;
using PumpWash.Shell;

namespace PumpWash.State;

/// <summary>
/// Owns the one live <see cref="GameState"/>. Setters change the in-memory record only;
/// <see cref="SaveGameData"/> copies it into the save store and writes it to the device. Also keeps the saved textures of a partly
/// cleaned object, one directory per level.
/// </summary>
public sealed class StateManager : Singleton<StateManager>
{
    /// <summary>The root of the saved textures unless the scene data names another.</summary>
    public const string DefaultTexturesDirectory = "cleanableTextures/";

    public string key = "gameState";
    public string cleanableTexturesDirctoryName = DefaultTexturesDirectory;
    public string cleanableTexturesFileEnding = ".png";
    public GameState gameState = new();
    public SaveSettings settings;

    private SaveStore store = null!;

    public override void Initialize()
    {
        LoadGameData();
        // The first save of a session would compile the record's writing code on the frame that saves
        // (some 40 ms); a worker writes a throwaway record now, so that frame does not wait for it.
        Task.Run(WarmUpWriting);
    }

    private static void WarmUpWriting()
    {
        try
        {
            new JsonObject { ["gameState"] = GameStateJson.ToJson(new GameState()) }.ToJsonString();
        }
        catch (Exception e)
        {
            // Only a rehearsal: the real save reports its own faults.
            Log.Info("Could not rehearse writing the record: " + e.Message);
        }
    }

    // ---- load and save ----------------------------------------------------------------------

    private void LoadGameData()
    {
        store = Scene.Services.Get<SaveStore>();
        store.LoadDefaultFileIntoCache();
        settings = store.DefaultSettings.WithLocation(SaveLocation.Cache);
        // Read raw and repair field by field: a damaged value must not cost the rest of the progress.
        var node = store.LoadNode(key, settings);
        if (node is not JsonObject { Count: > 0 } && SaveFileExists())
        {
            // The game always writes its whole record, so a file without it, or with something else in
            // its place (a bit flip in the key, a list, a number), is a damaged file: the previous save
            // is worth more than a fresh start that would overwrite it two saves later.
            store.RestoreDefaultFileFromBackup(node == null ? "it holds no game state" : "its game state is not a record");
            node = store.LoadNode(key, settings);
        }
        // What the game does not read is not written back: nothing unknown grows with every save.
        store.KeepOnly(key);
        gameState = GameStateJson.FromJson(node, () => store.LoadBackupNode(key) as JsonObject);
        ApplySoundSwitches();
        // Failed picture writes of an earlier run leave their temporaries behind; they only fill the disk.
        store.RemoveTemporaryFiles(cleanableTexturesDirctoryName);
    }

    // The sound switches live in the settings file (a switch is not a moment the board chose to save);
    // a save from before that keeps its values until the player changes them.
    private void ApplySoundSwitches()
    {
        var sound = Scene.Services.Find<SettingsStore>()?.Current;
        if (sound?.musicOn is { } musicOn) gameState.musicOn = musicOn;
        if (sound?.soundEffectsOn is { } effectsOn) gameState.soundEffectsOn = effectsOn;
    }

    /// <summary>Writes the record into the cache and the cached file to the device.</summary>
    /// <remarks>
    /// The textures handed over before are written first, so a record on the disk never names a save
    /// whose pictures are still to come.
    /// </remarks>
    public void SaveGameData()
    {
        WriteRecordToCache();
        store.Flush();
        store.StoreCachedFile();
    }

    /// <summary>
    /// As <see cref="SaveGameData"/>, but the file is written by the save store's worker, after the
    /// textures handed over before: the frame that saves does not wait for the disk.
    /// </summary>
    public void SaveGameDataInBackground()
    {
        WriteRecordToCache();
        store.QueueCachedFile();
    }

    /// <summary>A fresh record and no saved textures; the device copy changes at the next save.</summary>
    public void ResetAll()
    {
        gameState = new GameState();
        RemoveCleanableTextures();
    }

    // ---- accessors --------------------------------------------------------------------------

    public int GetLevel() => gameState.level;
    public void SetLevel(int level) => gameState.level = level;

    public float GetCoins() => gameState.coins;
    public void SetCoins(float coins) => gameState.coins = coins;

    public int GetBuyButtonLevel() => gameState.buyButtonLevel;
    public void SetBuyButtonLevel(int level) => gameState.buyButtonLevel = level;

    public int GetXPLevel() => gameState.xpLevel;
    public void SetXPLevel(int value) => gameState.xpLevel = value;

    public int GetXPCount() => gameState.xpCount;
    public void SetXPCount(int value) => gameState.xpCount = value;

    public List<MergeButtonData> GetButtons() => gameState.mergeButtons;
    public void SaveButtons(List<MergeButtonData> buttons) => gameState.mergeButtons = buttons;

    public bool[] GetMultiplierPipeLocks() => gameState.multiplierPipeLocks;
    public void SaveMultiplierPipeLocks(bool[] locks) => gameState.multiplierPipeLocks = locks;

    public bool[] GetPlaceFieldLocks() => gameState.placeFieldLocks;
    public void SavePlaceFieldLocks(bool[] locks) => gameState.placeFieldLocks = locks;

    public bool[] GetSprayerLocks() => gameState.sprayerLocks;
    public void SaveSprayerLocks(bool[] locks) => gameState.sprayerLocks = locks;

    public bool GetMusicOn() => gameState.musicOn;
    public void SetMusicOn(bool musicOn) => gameState.musicOn = musicOn;

    public bool GetSoundEffectsOn() => gameState.soundEffectsOn;
    public void SetSoundEffectsOn(bool soundEffectsOn) => gameState.soundEffectsOn = soundEffectsOn;

    public bool GetTermsAccepted() => gameState.termsAccepted;
    public void SetTermsAccepted(bool hasAccepted) => gameState.termsAccepted = hasAccepted;

    public bool GetTutorialBuyFinished() => gameState.tutorialBuyFinished;
    public void SetTutorialBuyFinished(bool hasFinished) => gameState.tutorialBuyFinished = hasFinished;

    public bool GetTutorialPlaceFinished() => gameState.tutorialPlaceFinished;
    public void SetTutorialPlaceFinished(bool hasFinished) => gameState.tutorialPlaceFinished = hasFinished;

    public bool GetTutorialTapFinished() => gameState.tutorialTapFinished;
    public void SetTutorialTapFinished(bool hasFinished) => gameState.tutorialTapFinished = hasFinished;

    public bool GetTutorialMergeFinished() => gameState.tutorialMergeFinished;
    public void SetTutorialMergeFinished(bool hasFinished) => gameState.tutorialMergeFinished = hasFinished;

    // ---- saved textures ---------------------------------------------------------------------

    /// <summary>
    /// Saves one PNG per part of a level's cleanable; other files of that level stay. The images are
    /// handed over (pass copies, as <c>GetReadableCopy</c> makes): the save store encodes and writes them
    /// on its worker, so the frame that saves does not wait; reading them back, deleting them and
    /// quitting wait for the writes.
    /// </summary>
    public void SetCleanableTextures(int levelIndex, Dictionary<string, Image> textures)
    {
        var directory = LevelDirectory(levelIndex);
        foreach (var (partName, image) in textures)
        {
            // Part names are object names, not paths: one that could climb out of the level's
            // directory is refused rather than written somewhere else on the player's machine.
            if (!IsSafePartName(partName))
            {
                Log.Info("Refused the unsafe cleanable part name " + partName + "!");
                continue;
            }
            var failure = "Could not save image " + partName + "!";
            if (!store.QueueImage(directory + partName + cleanableTexturesFileEnding, image, failure))
                Log.Info(failure);
        }
    }

    /// <summary>A new map from part name to the level's saved image; empty when nothing is saved.</summary>
    public Dictionary<string, Image> GetCleanableTextures(int levelIndex)
    {
        var textures = new Dictionary<string, Image>();
        var directory = LevelDirectory(levelIndex);
        string[]? files;
        try
        {
            files = store.DirectoryExists(directory) ? store.ListFiles(directory) : null;
        }
        catch (Exception)
        {
            return textures;
        }
        if (files == null) return textures;
        foreach (var fileName in files)
        {
            var cut = cleanableTexturesFileEnding.Length > 0
                ? fileName.LastIndexOf(cleanableTexturesFileEnding, StringComparison.Ordinal)
                : -1;
            var partName = cut >= 0 ? fileName[..cut] : fileName;
            var image = store.LoadImage(directory + fileName);
            if (image == null)
            {
                Log.Info("Could not load the image " + cleanableTexturesDirctoryName + Decimal(levelIndex) + "/" + fileName + "!");
                continue;
            }
            textures[partName] = image;
        }
        return textures;
    }

    /// <summary>Waits until the saved textures handed to <see cref="SetCleanableTextures"/> are on the disk.</summary>
    public void FlushCleanableTextures() => store.Flush();

    /// <summary>
    /// Deletes one level's saved textures in the background: the frame an object finishes in must not
    /// wait for a picture the worker is still encoding.
    /// </summary>
    public void RemoveCleanableTextures(int levelIndex) => DeleteTextureDirectory(LevelDirectory(levelIndex), inBackground: true);

    /// <summary>Deletes the saved textures of every level.</summary>
    public void RemoveCleanableTextures() => DeleteTextureDirectory(cleanableTexturesDirctoryName, inBackground: false);

    // ---- helpers ----------------------------------------------------------------------------

    private bool SaveFileExists()
    {
        var path = store.ResolvePath(store.DefaultSettings.FileName);
        return path != null && File.Exists(path);
    }

    // The sprayers pay out several times a second: turning the record into JSON at every payout would
    // allocate on every such frame, so the store gets its copy only when the record is saved.
    private void WriteRecordToCache() => store.Save(key, GameStateJson.ToJson(gameState), settings);

    private string LevelDirectory(int levelIndex) => cleanableTexturesDirctoryName + Decimal(levelIndex) + "/";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void DeleteTextureDirectory(string directory, bool inBackground)
    {
        var done = inBackground ? store.DeleteDirectoryInBackground(directory) : store.DeleteDirectory(directory);
        if (!done) Log.Info("Could not delete cleanbale texture directory!");
    }

    internal static bool IsSafePartName(string? name) =>
        name != null && name != ".." &&
        name.IndexOfAny(UnsafeNameChars) < 0 && !Path.IsPathRooted(name);

    private static readonly char[] UnsafeNameChars = { '/', '\\', '\0' };
}
