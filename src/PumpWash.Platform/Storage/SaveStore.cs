using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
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
/// The game's files in its data directory: one default save file of records by key (JSON, fields by
/// name), held in an in-memory cache; PNG images; directory listings and deletion.
///
/// A save file is written whole to a temporary file, flushed to the disk and renamed over the old one,
/// whose previous content stays beside it as a backup ("save.json.bak"). A file that cannot be read is
/// moved aside ("save.json.damaged-1", ...) and the backup takes its place, so a crash or a damaged
/// disk block costs at most the last save, never the whole progress. Nothing here throws at the game.
/// Every relative path is checked to stay inside <see cref="DataDirectory"/>.
///
/// Images can also be queued (<see cref="QueueImage"/>): one background worker encodes and writes them
/// in order, so a save does not stall a frame. Reads, listings, deletions and direct writes under a
/// path wait for the queued writes they concern; <see cref="Flush"/> waits for all of them.
/// </summary>
public sealed class SaveStore
{
    /// <summary>Ending of the files written before they are renamed into place; listings leave them out.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Ending of the previous copy of a save file.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Largest image file read; anything bigger cannot be a texture of this game.</summary>
    private const long MaxImageFileBytes = 512L * 1024 * 1024;

    /// <summary>How records become JSON: public fields and properties by name, camelCase names.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        // A NaN that slipped into a float must not make the whole save fail.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = true,
    };

    private readonly Dictionary<string, JsonObject> caches = new(StringComparer.Ordinal);

    // The image queue, guarded by its own lock: images waiting by full path (a newer one replaces one
    // still waiting), the order they came in, and the path the worker is writing now.
    private readonly object queueLock = new();
    private readonly Dictionary<string, QueuedWrite> queued = new(StringComparer.Ordinal);
    private readonly Queue<string> queueOrder = new();
    private string? writing;
    private bool workerRunning;
    private readonly StringComparison pathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public SaveStore(string dataDirectory, string defaultFileName = "save.json")
    {
        DataDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));
        DefaultSettings = new SaveSettings(SaveLocation.File, defaultFileName);
    }

    public string DataDirectory { get; }

    public SaveSettings DefaultSettings { get; }

    // ---- records ----------------------------------------------------------------------------

    /// <summary>Loads the default save file into the cache (a missing file gives an empty cache).</summary>
    public void LoadDefaultFileIntoCache()
    {
        var path = ResolvePath(DefaultSettings.FileName);
        caches[DefaultSettings.FileName] = path == null ? new JsonObject() : ReadRecordsAfterQueued(path);
    }

    /// <summary>Saves a record under a key: into the cache, or straight into the file.</summary>
    /// <remarks>
    /// A save to the file leaves the cache as it is: a later <see cref="StoreCachedFile"/> writes the
    /// cache's version of every record. The record is copied at once; later changes to the object
    /// reach the store only with the next save.
    /// </remarks>
    public void Save<T>(string key, T value, SaveSettings settings)
    {
        JsonNode? node;
        try
        {
            node = JsonSerializer.SerializeToNode(value, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not save the record {key}: {e.Message}");
            return;
        }

        if (settings.Location == SaveLocation.Cache)
        {
            var cache = GetCache(settings.FileName);
            if (cache != null) cache[key] = node;
            return;
        }

        var path = ResolvePath(settings.FileName);
        if (path == null) return;
        var records = ReadRecordsAfterQueued(path);
        records[key] = node;
        WriteRecords(path, records);
    }

    /// <summary>Loads a record, or the default when the key is missing or unreadable.</summary>
    public T Load<T>(string key, T defaultValue, SaveSettings settings)
    {
        var node = LoadNode(key, settings);
        if (node == null) return defaultValue;
        try
        {
            var value = node.Deserialize<T>(JsonOptions);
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

    /// <summary>Whether the cache of the default file holds a record under a key.</summary>
    public bool HasKey(string key) => GetCache(DefaultSettings.FileName)?.ContainsKey(key) == true;

    /// <summary>Writes the cached default file to the device (atomically). False when the write failed.</summary>
    public bool StoreCachedFile()
    {
        var path = ResolvePath(DefaultSettings.FileName);
        var cache = GetCache(DefaultSettings.FileName);
        if (path == null || cache == null) return false;
        // This write is newer than one still queued, and must not race one under way.
        CancelQueued(path, directory: false);
        return WriteRecords(path, cache);
    }

    // ---- images and directories --------------------------------------------------------------

    /// <summary>Writes an image, encoded by the path's ending (".png"); missing directories are created.</summary>
    public bool SaveImage(string relativePath, Image image)
    {
        var path = ResolveImagePath(relativePath);
        if (path == null) return false;
        // This write is newer than any queued one for the path.
        CancelQueued(path, directory: false);
        return WriteImage(path, relativePath, image);
    }

    /// <summary>
    /// Queues an image to be encoded and written (as <see cref="SaveImage"/> does) by the background worker.
    /// The image is handed over: the caller must not change it afterwards. A newer image for the same path
    /// replaces one still waiting. False when the path is refused; a failed write logs
    /// <paramref name="failureMessage"/> as well as its cause.
    /// </summary>
    public bool QueueImage(string relativePath, Image image, string? failureMessage = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var path = ResolveImagePath(relativePath);
        if (path == null) return false;
        Enqueue(path, new QueuedWrite(relativePath, image, null, failureMessage));
        return true;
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
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(cache, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not write the save file {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
        Enqueue(path, new QueuedWrite(DefaultSettings.FileName, null, bytes, null));
        return true;
    }

    private void Enqueue(string path, QueuedWrite write)
    {
        lock (queueLock)
        {
            if (!queued.ContainsKey(path)) queueOrder.Enqueue(path);
            queued[path] = write;
            if (!workerRunning)
            {
                workerRunning = true;
                ThreadPool.QueueUserWorkItem(static store => store.DrainQueue(), this, preferLocal: false);
            }
        }
    }

    /// <summary>Waits until every queued write is done (or has failed); the quit path calls this.</summary>
    public void Flush()
    {
        lock (queueLock)
        {
            while (workerRunning) Monitor.Wait(queueLock);
        }
    }

    /// <summary>Writes queued and not yet done, the one under way included.</summary>
    public int QueuedWriteCount
    {
        get { lock (queueLock) return queued.Count + (writing != null ? 1 : 0); }
    }

    private string? ResolveImagePath(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Info($"Cannot save the image {relativePath}: only .png files are written!");
            return null;
        }
        return path;
    }

    private bool WriteImage(string path, string relativePath, Image image)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var bytes = Png.Encode(image);
            var temporary = path + TemporarySuffix;
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Could not write the image {relativePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a PNG image, or null (with an information line) when it is missing or damaged.</summary>
    public Image? LoadImage(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        WaitForQueued(path, directory: false);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Info($"No image file {relativePath}!");
                return null;
            }
            if (info.Length > MaxImageFileBytes)
            {
                Log.Info($"The image file {relativePath} is too large to be read!");
                return null;
            }
            var image = Png.Decode(File.ReadAllBytes(path), out var failure);
            if (image == null) Log.Info($"The image file {relativePath} cannot be read: {failure}!");
            return image;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Could not read the image {relativePath}: {e.Message}");
            return null;
        }
    }

    public bool DirectoryExists(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return false;
        WaitForQueued(path, directory: true);
        return Directory.Exists(path);
    }

    /// <summary>File names (not paths) in a directory; null when it cannot be listed.</summary>
    /// <remarks>Sorted ordinally, so every machine walks them in the same order; half-written temporary files are left out.</remarks>
    public string[]? ListFiles(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return null;
        WaitForQueued(path, directory: true);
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

    /// <summary>Deletes a directory with its contents; true also when there was none.</summary>
    /// <remarks>The data directory itself is never deleted: that would take the save file with it.</remarks>
    public bool DeleteDirectory(string relativePath)
    {
        var path = ResolvePath(relativePath);
        if (path == null) return false;
        if (string.Equals(path, DataDirectory, pathComparison))
        {
            Log.Error("Refused to delete the whole data directory!");
            return false;
        }
        // Queued images of the directory would bring it back: they go, and a write under way finishes first.
        CancelQueued(path, directory: true);
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Info($"Could not delete the directory {relativePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The full path of a relative path inside the data directory, or null when it would leave it.</summary>
    /// <remarks>
    /// Both "/" and "\" count as separators on every platform, so a name written on one machine means
    /// the same on another and "..\" cannot climb out on Windows while looking harmless on Linux.
    /// </remarks>
    public string? ResolvePath(string relativePath)
    {
        if (relativePath == null || relativePath.IndexOf('\0') >= 0)
        {
            Log.Error("Refused an empty or invalid path!");
            return null;
        }
        var normalised = relativePath.Replace('\\', '/');
        if (Path.IsPathRooted(normalised) || normalised.StartsWith('/') || Path.IsPathFullyQualified(normalised) ||
            (normalised.Length >= 2 && normalised[1] == ':'))
        {
            Log.Error($"Refused the path {relativePath}: it is not relative to the data directory!");
            return null;
        }
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(DataDirectory, normalised)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Refused the path {relativePath}: {e.Message}");
            return null;
        }
        var inside = string.Equals(full, DataDirectory, pathComparison) ||
                     full.StartsWith(DataDirectory + Path.DirectorySeparatorChar, pathComparison);
        if (!inside)
        {
            Log.Error($"Refused the path {relativePath}: it leaves the data directory!");
            return null;
        }
        return full;
    }

    // ---- the image queue ----------------------------------------------------------------------

    /// <summary>A queued write: an image to encode, or a save file's bytes.</summary>
    private readonly record struct QueuedWrite(string RelativePath, Image? Image, byte[]? Records, string? FailureMessage);

    private bool Concerns(string queuedPath, string path, bool directory) =>
        directory
            ? string.Equals(queuedPath, path, pathComparison) || queuedPath.StartsWith(path + Path.DirectorySeparatorChar, pathComparison)
            : string.Equals(queuedPath, path, pathComparison);

    private bool AnyQueued(string path, bool directory)
    {
        if (writing != null && Concerns(writing, path, directory)) return true;
        foreach (var key in queued.Keys)
            if (Concerns(key, path, directory)) return true;
        return false;
    }

    /// <summary>Waits until no queued or running write concerns the path (or the directory and what is under it).</summary>
    private void WaitForQueued(string path, bool directory)
    {
        lock (queueLock)
        {
            while (workerRunning && AnyQueued(path, directory)) Monitor.Wait(queueLock);
        }
    }

    /// <summary>Drops the queued writes that concern the path, then waits for one already under way there.</summary>
    private void CancelQueued(string path, bool directory)
    {
        lock (queueLock)
        {
            if (queued.Count > 0)
            {
                List<string>? dropped = null;
                foreach (var key in queued.Keys)
                    if (Concerns(key, path, directory)) (dropped ??= new List<string>()).Add(key);
                if (dropped != null)
                    foreach (var key in dropped) queued.Remove(key);
            }
            while (writing != null && Concerns(writing, path, directory)) Monitor.Wait(queueLock);
        }
    }

    // The worker: one at a time, in the order they came, until the queue is empty.
    private void DrainQueue()
    {
        while (true)
        {
            string path;
            QueuedWrite item;
            lock (queueLock)
            {
                writing = null;
                Monitor.PulseAll(queueLock);
                do
                {
                    if (queueOrder.Count == 0)
                    {
                        workerRunning = false;
                        Monitor.PulseAll(queueLock);
                        return;
                    }
                    path = queueOrder.Dequeue();
                } while (!queued.Remove(path, out item)); // dropped, or already taken under an earlier place in line
                writing = path;
            }
            var written = false;
            try
            {
                written = item.Image != null ? WriteImage(path, item.RelativePath, item.Image) : WriteRecordBytes(path, item.Records!);
            }
            catch (Exception e)
            {
                // Nothing may escape a worker thread: it would end the process.
                Log.Error($"Could not write {item.RelativePath}: {e.Message}");
            }
            if (!written && item.FailureMessage != null) Log.Info(item.FailureMessage);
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
        WaitForQueued(path, directory: false);
        return ReadRecordsRecovering(path);
    }

    /// <summary>The records of a save file; a damaged file is moved aside and its backup used instead.</summary>
    private static JsonObject ReadRecordsRecovering(string path)
    {
        // A temporary file is only ever a write that did not finish: the file beside it is the truth.
        TryDelete(path + TemporarySuffix);

        // A directory in the file's place is damage too: left there, it would hide the backup and block every save.
        if (!File.Exists(path) && !Directory.Exists(path)) return new JsonObject();
        var records = TryReadRecords(path, out var failure);
        if (records != null) return records;

        var aside = MoveAside(path);
        Log.Error($"The save file {Path.GetFileName(path)} is damaged ({failure}); it was moved to {aside ?? "nowhere"}!");

        var backup = path + BackupSuffix;
        if (File.Exists(backup))
        {
            var restored = TryReadRecords(backup, out var backupFailure);
            if (restored != null)
            {
                Log.Error($"Loaded the previous save from {Path.GetFileName(backup)}.");
                try { File.Copy(backup, path, overwrite: true); }
                catch (Exception e) when (IsFileError(e)) { Log.Error($"Could not restore {Path.GetFileName(path)} from its backup: {e.Message}"); }
                return restored;
            }
            Log.Error($"The backup {Path.GetFileName(backup)} is damaged too ({backupFailure}); starting fresh.");
        }
        else
        {
            Log.Error("There is no backup of the save file; starting fresh.");
        }
        return new JsonObject();
    }

    private static JsonObject? TryReadRecords(string path, out string? failure)
    {
        failure = null;
        try
        {
            ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
            if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..]; // an editor's byte-order mark
            var node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
            // Nodes check duplicate keys and decode names only when first read; read them all here, so
            // such damage counts as a damaged file instead of throwing later inside the game.
            Materialize(node);
            if (node is JsonObject records) return records;
            failure = node == null ? "it holds null" : $"it holds a {node.GetValueKind()} instead of records by key";
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException || IsFileError(e))
        {
            failure = e.Message;
            return null;
        }
    }

    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Materialize(value);
                break;
            case JsonArray a:
                foreach (var item in a) Materialize(item);
                break;
        }
    }

    /// <summary>Writes records whole: temporary file, flush to the disk, keep the old file as backup, rename.</summary>
    private static bool WriteRecords(string path, JsonObject records)
    {
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(records, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not write the save file {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
        return WriteRecordBytes(path, bytes);
    }

    private static bool WriteRecordBytes(string path, byte[] bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(path))
            {
                try
                {
                    File.Replace(temporary, path, path + BackupSuffix, ignoreMetadataErrors: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
                {
                    // Some file systems cannot replace; copying the old file first keeps a backup all the same.
                    File.Copy(path, path + BackupSuffix, overwrite: true);
                    File.Move(temporary, path, overwrite: true);
                }
            }
            else
            {
                File.Move(temporary, path);
            }
            return true;
        }
        catch (Exception e) when (IsFileError(e) || e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not write the save file {Path.GetFileName(path)}: {e.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private static string? MoveAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return Path.GetFileName(aside);
            }
            catch (Exception e) when (IsFileError(e))
            {
                Log.Error($"Could not move the damaged save file aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { Log.Error($"Could not delete {Path.GetFileName(path)}: {e.Message}"); }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;
}
