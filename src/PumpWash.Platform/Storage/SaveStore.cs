using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Storage;

/// <summary>Where a record is saved to or loaded from.</summary>
public enum SaveLocation { File, Cache }

/// <summary>Settings of a save or load: the location and the save file it concerns.</summary>
public readonly record struct SaveSettings(SaveLocation Location, string FileName)
{
    public SaveSettings WithLocation(SaveLocation location) => this with { Location = location };
}

/// <summary>
/// The game's files in its data directory: save files of records by key (JSON, see
/// <see cref="RecordFile"/>), each held in an in-memory cache; PNG images; directory listings and
/// deletion. Nothing here throws at the game; a failing kind of write is logged once until it works
/// again (<see cref="Failures"/>). Every path goes through the <see cref="PathSandbox"/>.
///
/// Images and the default file can also be queued: one background worker (<see cref="WriteQueue"/>)
/// writes them in order, so a save does not stall a frame. Reads, listings, deletions and direct
/// writes under a path wait for the queued writes they concern; <see cref="Flush"/> waits for all.
/// </summary>
public sealed class SaveStore
{
    /// <summary>Ending of the files written before they are renamed into place; listings leave them out.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Ending of the previous copy of a save file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Largest image file read; anything bigger cannot be a texture of this game.</summary>
    private const long MaxImageFileBytes = 512L * 1024 * 1024;

    private const string ImageEnding = ".png";
    private const string ImagesKind = "images";
    private const string DeletionsKind = "deletions";

    private readonly Dictionary<string, JsonObject> caches = new(StringComparer.Ordinal);
    private readonly PathSandbox paths;
    private readonly WriteQueue queue;
    private readonly string defaultFileKind; // made once: the HUD asks every frame

    public SaveStore(string dataDirectory, string defaultFileName = "save.json")
    {
        paths = new PathSandbox(dataDirectory);
        queue = new WriteQueue(paths, WriteQueued);
        DefaultSettings = new SaveSettings(SaveLocation.File, defaultFileName);
        defaultFileKind = RecordKind(Path.GetFileName(defaultFileName));
    }

    public string DataDirectory => paths.Root;

    public SaveSettings DefaultSettings { get; }

    /// <summary>The kinds of write failing now, each said once in the log.</summary>
    public FailureLog Failures { get; } = new();

    /// <summary>Whether the last write of the default file failed: progress is not reaching the disk.</summary>
    public bool DefaultFileFailing => Failures.IsFailing(defaultFileKind);

    /// <summary>Whether the default file or the images cannot be written now.</summary>
    public bool WritesFailing => DefaultFileFailing || Failures.IsFailing(ImagesKind);

    // ---- records ----------------------------------------------------------------------------

    /// <summary>Loads the default save file into the cache (a missing file gives an empty cache).</summary>
    public void LoadDefaultFileIntoCache()
    {
        var path = ResolvePath(DefaultSettings.FileName);
        caches[DefaultSettings.FileName] = path == null ? new JsonObject() : ReadRecordsAfterQueued(path);
    }

    /// <summary>
    /// The default file's records are damaged in a way only its reader can tell: the file is moved
    /// aside and its backup loaded into the cache (and put in its place), as for a file that does not parse.
    /// </summary>
    public void RestoreDefaultFileFromBackup(string reason)
    {
        var path = ResolvePath(DefaultSettings.FileName);
        if (path == null) return;
        queue.Cancel(path, directory: false);
        caches[DefaultSettings.FileName] = RecordFile.RestoreBackup(path, reason);
    }

    /// <summary>Drops every record of the default file's cache but the named ones, so what no one reads is not written again.</summary>
    public void KeepOnly(params string[] keys)
    {
        var cache = GetCache(DefaultSettings.FileName);
        if (cache == null) return;
        List<string>? dropped = null;
        foreach (var (key, _) in cache)
            if (Array.IndexOf(keys, key) < 0) (dropped ??= new List<string>()).Add(key);
        if (dropped == null) return;
        foreach (var key in dropped) cache.Remove(key);
        Log.Info($"Dropped {dropped.Count} unknown record(s) from {DefaultSettings.FileName}.");
    }

    /// <summary>Saves a record under a key: into the cache, or straight into the file.</summary>
    /// <returns>False when the record could not be stored (a refused path, a failed write).</returns>
    /// <remarks>
    /// A save to the file leaves the cache as it is: a later <see cref="StoreCachedFile"/> writes the
    /// cache's version of every record. The record is copied at once; later changes to the node
    /// reach the store only with the next save.
    /// </remarks>
    public bool Save(string key, JsonNode? value, SaveSettings settings)
    {
        var node = value?.DeepClone();
        if (settings.Location == SaveLocation.Cache)
        {
            var cache = GetCache(settings.FileName);
            if (cache == null) return false;
            cache[key] = node;
            return true;
        }

        var path = ResolvePath(settings.FileName);
        if (path == null) return false;
        var records = ReadRecordsAfterQueued(path);
        records[key] = node;
        return WriteRecords(path, records);
    }

    /// <summary>Saves a value as a record, turned into JSON by its generated <paramref name="type"/> information.</summary>
    public bool Save<T>(string key, T value, JsonTypeInfo<T> type, SaveSettings settings)
    {
        JsonNode? node;
        try
        {
            node = JsonSerializer.SerializeToNode(value, type);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Could not save the record {key}: {e.Message}");
            return false;
        }
        return Save(key, node, settings);
    }

    /// <summary>Loads a record, or the default when the key is missing or unreadable.</summary>
    public T Load<T>(string key, T defaultValue, JsonTypeInfo<T> type, SaveSettings settings)
    {
        var node = LoadNode(key, settings);
        if (node == null) return defaultValue;
        try
        {
            var value = node.Deserialize(type);
            return value ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Error($"The saved record {key} does not fit a {typeof(T).Name}, using the default: {e.Message}");
            return defaultValue;
        }
    }

    /// <summary>The raw record under a key, for callers that repair a damaged record field by field.</summary>
    /// <remarks>A copy: changing it changes nothing until it is saved back.</remarks>
    public JsonNode? LoadNode(string key, SaveSettings settings)
    {
        JsonObject? records;
        if (settings.Location == SaveLocation.Cache)
        {
            records = GetCache(settings.FileName);
        }
        else
        {
            var path = ResolvePath(settings.FileName);
            records = path == null ? null : ReadRecordsAfterQueued(path);
        }
        if (records == null || !records.TryGetPropertyValue(key, out var node) || node == null) return null;
        return node.DeepClone();
    }

    /// <summary>A record of the default file's previous copy, read as it is (nothing is moved or repaired); null when it has none.</summary>
    public JsonNode? LoadBackupNode(string key)
    {
        var path = ResolvePath(DefaultSettings.FileName + BackupSuffix);
        if (path == null) return null;
        RecordFile.TryRead(path, out var records, out _);
        return records != null && records.TryGetPropertyValue(key, out var node) ? node?.DeepClone() : null;
    }

    /// <summary>Whether the cache of the default file holds a record under a key.</summary>
    public bool HasKey(string key) => GetCache(DefaultSettings.FileName)?.ContainsKey(key) == true;

    /// <summary>Writes the cached default file to the device (atomically). False when the write failed.</summary>
    public bool StoreCachedFile()
    {
        var path = ResolvePath(DefaultSettings.FileName);
        var cache = GetCache(DefaultSettings.FileName);
        if (path == null || cache == null) return false;
        // This write is newer than one still queued, and must not race one under way.
        queue.Cancel(path, directory: false);
        return WriteRecords(path, cache);
    }

    /// <summary>
    /// Like <see cref="StoreCachedFile"/>, on the worker: the cache is turned into the file's bytes now,
    /// and written (just as atomically) after every image queued before it. A later write of the file
    /// replaces this one if it is still waiting.
    /// </summary>
    public bool QueueCachedFile()
    {
        var path = ResolvePath(DefaultSettings.FileName);
        var cache = GetCache(DefaultSettings.FileName);
        if (path == null || cache == null) return false;
        var bytes = RecordFile.Serialize(cache, out var failure);
        if (bytes == null)
        {
            Log.Error($"Could not write the save file {Path.GetFileName(path)}: {failure}");
            return false;
        }
        queue.Enqueue(path, new QueuedWrite(DefaultSettings.FileName, null, bytes, null));
        return true;
    }

    // ---- images and directories --------------------------------------------------------------

    /// <summary>Writes an image, encoded by the path's ending (".png"); missing directories are created.</summary>
    public bool SaveImage(string relativePath, Image image)
    {
        var path = ResolveImagePath(relativePath);
        if (path == null) return false;
        // This write is newer than any queued one for the path.
        queue.Cancel(path, directory: false);
        return WriteImage(path, relativePath, image, null);
    }

    /// <summary>
    /// Queues an image to be encoded and written (as <see cref="SaveImage"/> does) by the background worker.
    /// The image is handed over: the caller must not change it afterwards. A newer image for the same path
    /// replaces one still waiting. False when the path is refused; a failed write logs
    /// <paramref name="failureMessage"/> as well as its cause, once until images can be written again.
    /// </summary>
    public bool QueueImage(string relativePath, Image image, string? failureMessage = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var path = ResolveImagePath(relativePath);
        if (path == null) return false;
        queue.Enqueue(path, new QueuedWrite(relativePath, image, null, failureMessage));
        return true;
    }

    /// <summary>Waits until every queued write is done (or has failed); the quit path calls this.</summary>
    public void Flush() => queue.Flush();

    /// <summary>Writes queued and not yet done, the one under way included.</summary>
    public int QueuedWriteCount => queue.Count;

    /// <summary>Reads a PNG image, or null (with an information line) when it is missing, damaged or not a regular file.</summary>
    public Image? LoadImage(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        queue.WaitFor(path, directory: false);
        switch (RegularFile.TryRead(path, MaxImageFileBytes, out var bytes, out var failure))
        {
            case RegularFile.Outcome.Missing:
                Log.Info($"No image file {relativePath}!");
                return null;
            case RegularFile.Outcome.Read:
                var image = Png.Decode(bytes, out var damage);
                if (image == null) Log.Info($"The image file {relativePath} cannot be read: {damage}!");
                return image;
            default:
                Log.Info($"Skipped the image file {relativePath}: {failure}!");
                return null;
        }
    }

    public bool DirectoryExists(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return false;
        queue.WaitFor(path, directory: true);
        return Directory.Exists(path);
    }

    /// <summary>File names (not paths) in a directory; null when it cannot be listed.</summary>
    /// <remarks>Sorted ordinally, so every machine walks them in the same order; half-written temporary files are left out.</remarks>
    public string[]? ListFiles(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        queue.WaitFor(path, directory: true);
        try
        {
            var entries = Directory.GetFiles(path);
            var names = new List<string>(entries.Length);
            foreach (var entry in entries)
            {
                var name = Path.GetFileName(entry);
                if (!name.EndsWith(TemporarySuffix, StringComparison.Ordinal)) names.Add(name);
            }
            names.Sort(StringComparer.Ordinal);
            return names.ToArray();
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Could not list the directory {relativePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Deletes what this store wrote under a directory (its images and their temporary files) and the
    /// folders that end up empty; true when none of the store's files is left (also when there was no directory).
    /// </summary>
    /// <remarks>
    /// Anything else (a file the player put there, a link) stays, and so does the folder holding it.
    /// The data directory itself is never deleted: that would take the save file with it.
    /// </remarks>
    public bool DeleteDirectory(string relativePath)
    {
        var path = DeletablePath(relativePath);
        if (path == null) return false;
        // Queued images of the directory would bring it back: they go, and a write under way finishes first.
        queue.Cancel(path, directory: true);
        return DeleteNow(path, relativePath);
    }

    /// <summary>
    /// <see cref="DeleteDirectory"/> on the background worker, after the writes queued before it, so the
    /// caller does not wait for an image being encoded there; false when the path cannot be deleted at all.
    /// Reading a file under it waits for the deletion.
    /// </summary>
    public bool DeleteDirectoryInBackground(string relativePath)
    {
        var path = DeletablePath(relativePath);
        if (path == null) return false;
        queue.EnqueueDeletion(path, new QueuedWrite(relativePath, null, null, null, DeletesDirectory: true));
        return true;
    }

    private string? DeletablePath(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null || !paths.IsRoot(path)) return path;
        Log.Error("Refused to delete the whole data directory!");
        return null;
    }

    private bool DeleteNow(string path, string relativePath)
    {
        if (!Directory.Exists(path)) return true;
        var kept = 0;
        var ok = DeleteOwnFiles(path, relativePath, ref kept);
        if (ok) Failures.Succeed(DeletionsKind);
        if (kept > 0) Log.Info($"Kept {kept} file(s) under {relativePath} that the game did not write.");
        return ok;
    }

    /// <summary>Deletes the temporary files that failed image writes left under a directory (for a start).</summary>
    public void RemoveTemporaryFiles(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null || !Directory.Exists(path)) return;
        queue.WaitFor(path, directory: true);
        try
        {
            foreach (var file in Directory.EnumerateFiles(path, "*" + ImageEnding + TemporarySuffix, SearchOption.AllDirectories))
                if (new FileInfo(file).LinkTarget == null && paths.IsUnder(file, path)) RecordFile.TryDelete(file);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Could not clear the leftovers under {relativePath}: {e.Message}");
        }
    }

    /// <summary>The full path of a relative path inside the data directory (links resolved), or null when it would leave it.</summary>
    public string? ResolvePath(string relativePath) => paths.Resolve(relativePath);

    // ---- writing ----------------------------------------------------------------------------

    private static string RecordKind(string fileName) => "the save file " + fileName;

    private bool WriteQueued(string path, QueuedWrite item) =>
        item.DeletesDirectory ? DeleteNow(path, item.RelativePath)
        : item.Image != null ? WriteImage(path, item.RelativePath, item.Image, item.FailureMessage)
        : WriteRecordBytes(path, item.Records!);

    private string? ResolveImagePath(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        if (!path.EndsWith(ImageEnding, StringComparison.OrdinalIgnoreCase))
        {
            Log.Info($"Cannot save the image {relativePath}: only .png files are written!");
            return null;
        }
        return path;
    }

    private bool WriteImage(string path, string relativePath, Image image, string? failureMessage)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Png.Encode(image);
            if (File.Exists(temporary)) File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            File.Move(temporary, path, overwrite: true);
            Failures.Succeed(ImagesKind);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Left behind, failed temporaries would keep a full disk full.
            RecordFile.TryDelete(temporary);
            if (Failures.Fail(ImagesKind, $"Could not write the image {relativePath}: {e.Message}") && failureMessage != null)
                Log.Info(failureMessage);
            return false;
        }
    }

    private bool WriteRecords(string path, JsonObject records)
    {
        var bytes = RecordFile.Serialize(records, out var failure);
        if (bytes == null)
        {
            Log.Error($"Could not write the save file {Path.GetFileName(path)}: {failure}");
            return false;
        }
        return WriteRecordBytes(path, bytes);
    }

    private bool WriteRecordBytes(string path, byte[] bytes)
    {
        var name = Path.GetFileName(path);
        var failure = RecordFile.Write(path, bytes);
        if (failure == null)
        {
            Failures.Succeed(RecordKind(name));
            return true;
        }
        Failures.Fail(RecordKind(name), $"Could not write the save file {name}: {failure}");
        return false;
    }

    private bool DeleteOwnFiles(string directory, string relativePath, ref int kept)
    {
        var ok = true;
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(directory))
            {
                var info = new FileInfo(entry);
                if (info.LinkTarget != null)
                {
                    kept++; // a link is not the game's, and what it points to even less
                    continue;
                }
                if (Directory.Exists(entry))
                {
                    ok &= DeleteOwnFiles(entry, relativePath, ref kept);
                    continue;
                }
                var name = info.Name;
                if (name.EndsWith(ImageEnding, StringComparison.OrdinalIgnoreCase) ||
                    name.EndsWith(ImageEnding + TemporarySuffix, StringComparison.OrdinalIgnoreCase))
                    info.Delete();
                else
                    kept++;
            }
            if (!Directory.EnumerateFileSystemEntries(directory).Any()) Directory.Delete(directory);
            return ok;
        }
        catch (DirectoryNotFoundException)
        {
            return ok;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Failures.Fail(DeletionsKind, $"Could not delete the directory {relativePath}: {e.Message}");
            return false;
        }
    }

    // ---- the save file ----------------------------------------------------------------------

    private JsonObject? GetCache(string fileName)
    {
        if (caches.TryGetValue(fileName, out var cache)) return cache;
        // A file that was never loaded is loaded on first use, so a record saved into the cache
        // before the load does not later wipe the rest of the file.
        var path = ResolvePath(fileName);
        if (path == null) return null;
        cache = ReadRecordsAfterQueued(path);
        caches[fileName] = cache;
        return cache;
    }

    // A queued write of the file goes first: reading before it would read the older save.
    private JsonObject ReadRecordsAfterQueued(string path)
    {
        queue.WaitFor(path, directory: false);
        return RecordFile.ReadRecovering(path);
    }

    internal static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
