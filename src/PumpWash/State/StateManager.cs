using System.Globalization;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;
using PumpWash.Shell;

namespace PumpWash.State;

/// <summary>
/// Owns the one live <see cref="GameState"/>. Setters change the save store's in-memory copy only;
/// <see cref="SaveGameData"/> is what reaches the device. Also keeps the saved textures of a partly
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

    public override void Initialize() => LoadGameData();

    // ---- load and save ----------------------------------------------------------------------

    private void LoadGameData()
    {
        store = Scene.Services.Get<SaveStore>();
        store.LoadDefaultFileIntoCache();
        settings = store.DefaultSettings.WithLocation(SaveLocation.Cache);
        // Read raw and repair field by field: a damaged value must not cost the rest of the progress.
        var node = store.LoadNode(key, settings);
        if (node == null && SaveFileExists())
        {
            // The game always writes its record, so a file without it is damage (a bit flip in the key
            // does that): the previous save is worth more than a silent fresh start.
            Log.Error("Saved game state is missing from the save file, trying its backup!");
            node = store.LoadNode(key, new SaveSettings(SaveLocation.File, settings.FileName + SaveStore.BackupSuffix));
        }
        gameState = GameStateJson.FromJson(node);
    }

    /// <summary>Writes the record into the cache and the cached file to the device.</summary>
    public void SaveGameData()
    {
        SaveToCache();
        store.StoreCachedFile();
    }

    /// <summary>A fresh record and no saved textures; the device copy changes at the next save.</summary>
    public void ResetAll()
    {
        gameState = new GameState();
        RemoveCleanableTextures();
        SaveToCache();
    }

    // ---- accessors --------------------------------------------------------------------------

    public int GetLevel() => gameState.level;
    public void SetLevel(int level) { gameState.level = level; SaveToCache(); }

    public float GetCoins() => gameState.coins;
    public void SetCoins(float coins) { gameState.coins = coins; SaveToCache(); }

    public int GetBuyButtonLevel() => gameState.buyButtonLevel;
    public void SetBuyButtonLevel(int level) { gameState.buyButtonLevel = level; SaveToCache(); }

    public int GetXPLevel() => gameState.xpLevel;
    public void SetXPLevel(int value) { gameState.xpLevel = value; SaveToCache(); }

    public int GetXPCount() => gameState.xpCount;
    public void SetXPCount(int value) { gameState.xpCount = value; SaveToCache(); }

    public List<MergeButtonData> GetButtons() => gameState.mergeButtons;
    public void SaveButtons(List<MergeButtonData> buttons) { gameState.mergeButtons = buttons; SaveToCache(); }

    public bool[] GetMultiplierPipeLocks() => gameState.multiplierPipeLocks;
    public void SaveMultiplierPipeLocks(bool[] locks) { gameState.multiplierPipeLocks = locks; SaveToCache(); }

    public bool[] GetPlaceFieldLocks() => gameState.placeFieldLocks;
    public void SavePlaceFieldLocks(bool[] locks) { gameState.placeFieldLocks = locks; SaveToCache(); }

    public bool[] GetSprayerLocks() => gameState.sprayerLocks;
    public void SaveSprayerLocks(bool[] locks) { gameState.sprayerLocks = locks; SaveToCache(); }

    public bool GetMusicOn() => gameState.musicOn;
    public void SetMusicOn(bool musicOn) { gameState.musicOn = musicOn; SaveToCache(); }

    public bool GetSoundEffectsOn() => gameState.soundEffectsOn;
    public void SetSoundEffectsOn(bool soundEffectsOn) { gameState.soundEffectsOn = soundEffectsOn; SaveToCache(); }

    public bool GetTermsAccepted() => gameState.termsAccepted;
    public void SetTermsAccepted(bool hasAccepted) { gameState.termsAccepted = hasAccepted; SaveToCache(); }

    public bool GetTutorialBuyFinished() => gameState.tutorialBuyFinished;
    public void SetTutorialBuyFinished(bool hasFinished) { gameState.tutorialBuyFinished = hasFinished; SaveToCache(); }

    public bool GetTutorialPlaceFinished() => gameState.tutorialPlaceFinished;
    public void SetTutorialPlaceFinished(bool hasFinished) { gameState.tutorialPlaceFinished = hasFinished; SaveToCache(); }

    public bool GetTutorialTapFinished() => gameState.tutorialTapFinished;
    public void SetTutorialTapFinished(bool hasFinished) { gameState.tutorialTapFinished = hasFinished; SaveToCache(); }

    public bool GetTutorialMergeFinished() => gameState.tutorialMergeFinished;
    public void SetTutorialMergeFinished(bool hasFinished) { gameState.tutorialMergeFinished = hasFinished; SaveToCache(); }

    // ---- saved textures ---------------------------------------------------------------------

    /// <summary>Saves one PNG per part of a level's cleanable; other files of that level stay.</summary>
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
            if (!store.SaveImage(directory + partName + cleanableTexturesFileEnding, image))
                Log.Info("Could not save image " + partName + "!");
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

    /// <summary>Deletes one level's saved textures.</summary>
    public void RemoveCleanableTextures(int levelIndex) => DeleteTextureDirectory(LevelDirectory(levelIndex));

    /// <summary>Deletes the saved textures of every level.</summary>
    public void RemoveCleanableTextures() => DeleteTextureDirectory(cleanableTexturesDirctoryName);

    // ---- helpers ----------------------------------------------------------------------------

    private bool SaveFileExists()
    {
        var path = store.ResolvePath(store.DefaultSettings.FileName);
        return path != null && File.Exists(path);
    }

    private void SaveToCache() => store.Save(key, GameStateJson.ToJson(gameState), settings);

    private string LevelDirectory(int levelIndex) => cleanableTexturesDirctoryName + Decimal(levelIndex) + "/";

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void DeleteTextureDirectory(string directory)
    {
        if (!store.DeleteDirectory(directory)) Log.Info("Could not delete cleanbale texture directory!");
    }

    internal static bool IsSafePartName(string? name) =>
        name != null && name != ".." &&
        name.IndexOfAny(UnsafeNameChars) < 0 && !Path.IsPathRooted(name);

    private static readonly char[] UnsafeNameChars = { '/', '\\', '\0' };
}
