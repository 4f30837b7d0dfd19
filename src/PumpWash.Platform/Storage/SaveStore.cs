using System.Text.Json.Nodes;
using PumpWash.Platform.Rendering;

namespace PumpWash.Platform.Storage;

/// <summary>Where a record is saved to or loaded from.</summary>
public enum SaveLocation { File, Cache }

/// <summary>Settings of a save or load: the location and the save file it concerns.</summary>
public readonly record struct SaveSettings(SaveLocation Location, string FileName)
{
    public SaveSettings WithLocation(SaveLocation location) => this with { Location = location };
}

/// <summary>
/// The game's files in its data directory: one default save file of records by key (JSON, fields by
/// name), held in an in-memory cache; PNG images; directory listings and deletion. API skeleton: the
/// storage work fills in the bodies.
/// </summary>
public sealed class SaveStore
{
    public SaveStore(string dataDirectory, string defaultFileName = "save.json")
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        DefaultSettings = new SaveSettings(SaveLocation.File, defaultFileName);
    }

    public string DataDirectory { get; }

    public SaveSettings DefaultSettings { get; }

    /// <summary>Loads the default save file into the cache (a missing file gives an empty cache).</summary>
    public void LoadDefaultFileIntoCache() => throw new NotImplementedException();

    /// <summary>Saves a record under a key: into the cache, or straight into the file.</summary>
    public void Save<T>(string key, T value, SaveSettings settings) => throw new NotImplementedException();

    /// <summary>Loads a record, or the default when the key is missing or unreadable.</summary>
    public T Load<T>(string key, T defaultValue, SaveSettings settings) => throw new NotImplementedException();

    /// <summary>The raw record under a key, for callers that repair a damaged record field by field.</summary>
    public JsonNode? LoadNode(string key, SaveSettings settings) => throw new NotImplementedException();

    /// <summary>Writes the cached default file to the device (atomically). False when the write failed.</summary>
    public bool StoreCachedFile() => throw new NotImplementedException();

    public bool SaveImage(string relativePath, Image image) => throw new NotImplementedException();

    public Image? LoadImage(string relativePath) => throw new NotImplementedException();

    public bool DirectoryExists(string relativePath) => throw new NotImplementedException();

    /// <summary>File names (not paths) in a directory; null when it cannot be listed.</summary>
    public string[]? ListFiles(string relativePath) => throw new NotImplementedException();

    /// <summary>Deletes a directory with its contents; true also when there was none.</summary>
    public bool DeleteDirectory(string relativePath) => throw new NotImplementedException();

    /// <summary>The full path of a relative path inside the data directory, or null when it would leave it.</summary>
    public string? ResolvePath(string relativePath) => throw new NotImplementedException();
}
