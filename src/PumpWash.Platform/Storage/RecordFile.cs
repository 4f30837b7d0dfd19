using System.Text.Json;
using System.Text.Json.Nodes;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Storage;

/// <summary>
/// One save file of records by key, as JSON. Written whole to a temporary file, flushed to the disk and
/// renamed over the old one, whose content stays beside it as a backup (".bak"). A file that cannot be
/// read, or is larger than any game writes, is moved aside (".damaged-1", ...) and the backup takes its place.
/// </summary>
internal static class RecordFile
{
    /// <summary>
    /// The largest save file read. The game's own record is a few kilobytes even with every slot of the
    /// largest board filled; 4 MiB is a thousand times that and still parses in a blink, so anything
    /// bigger was not written by the game and would only cost the start its time and memory.
    /// </summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowTrailingCommas = true };

    /// <summary>The records as the file's bytes; null (with the cause) when a value cannot be written as JSON.</summary>
    public static byte[]? Serialize(JsonObject records, out string failure)
    {
        failure = "";
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) records.WriteTo(writer);
            return buffer.ToArray();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>The records of a save file; a damaged file is moved aside and its backup used instead.</summary>
    public static JsonObject ReadRecovering(string path)
    {
        // A temporary file is only ever a write that did not finish: the file beside it is the truth.
        TryDelete(path + SaveStore.TemporarySuffix);
        TryDelete(path + SaveStore.BackupSuffix + SaveStore.TemporarySuffix);

        var outcome = TryRead(path, out var records, out var failure);
        if (records != null) return records;
        if (outcome == RegularFile.Outcome.Missing) return new JsonObject();
        return RestoreBackup(path, failure);
    }

    /// <summary>Moves a damaged file aside and gives its backup's records (putting the backup in its place), or fresh records.</summary>
    public static JsonObject RestoreBackup(string path, string failure)
    {
        var aside = MoveAside(path);
        Log.Error($"The save file {Path.GetFileName(path)} is damaged ({failure}); it was moved to {aside ?? "nowhere"}!");

        var backup = path + SaveStore.BackupSuffix;
        var outcome = TryRead(backup, out var restored, out var backupFailure);
        if (restored != null)
        {
            Log.Error($"Loaded the previous save from {Path.GetFileName(backup)}.");
            try { CopyWhole(backup, path); }
            catch (Exception e) when (SaveStore.IsFileError(e)) { Log.Error($"Could not restore {Path.GetFileName(path)} from its backup: {e.Message}"); }
            return restored;
        }
        if (outcome == RegularFile.Outcome.Missing) Log.Error("There is no backup of the save file; starting fresh.");
        else Log.Error($"The backup {Path.GetFileName(backup)} is damaged too ({backupFailure}); starting fresh.");
        return new JsonObject();
    }

    /// <summary>Reads a save file without repairing anything; <paramref name="records"/> is null unless it is whole.</summary>
    public static RegularFile.Outcome TryRead(string path, out JsonObject? records, out string failure)
    {
        records = null;
        var outcome = RegularFile.TryRead(path, MaxBytes, out var bytes, out failure);
        if (outcome != RegularFile.Outcome.Read) return outcome;
        try
        {
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith("\uFEFF"u8)) text = text[3..]; // an editor's byte-order mark
            var node = JsonNode.Parse(text, documentOptions: ReaderOptions);
            // Nodes check duplicate keys and decode names only when first read; read them all here, so
            // such damage counts as a damaged file instead of throwing later inside the game.
            Materialize(node);
            if (node is JsonObject o)
            {
                records = o;
                return outcome;
            }
            failure = node == null ? "it holds null" : $"it holds a {node.GetValueKind()} instead of records by key";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            failure = e.Message;
        }
        return RegularFile.Outcome.Failed;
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

    /// <summary>Writes the bytes whole: temporary file, flush to the disk, keep the old file as backup, rename.</summary>
    /// <returns>Null when written, else what went wrong (the temporary file is gone either way).</returns>
    public static string? Write(string path, byte[] bytes)
    {
        var temporary = path + SaveStore.TemporarySuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Created anew: whatever lay under the temporary name (a pipe, a leftover) is not opened.
            if (File.Exists(temporary)) File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // Each step is one rename, so a kill between any two leaves a whole save under the file's name
            // and a whole backup beside it: the old file is copied to the backup first (through a temporary
            // of its own), then the new one is renamed over it.
            if (File.Exists(path)) CopyWhole(path, path + SaveStore.BackupSuffix);
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (SaveStore.IsFileError(e))
        {
            TryDelete(temporary);
            return e.Message;
        }
    }

    /// <summary>Copies a file so that the target is never half-written: into a temporary beside it, then renamed over it.</summary>
    private static void CopyWhole(string from, string to)
    {
        var temporary = to + SaveStore.TemporarySuffix;
        var bytes = File.ReadAllBytes(from);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, to, overwrite: true);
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
            catch (Exception e) when (SaveStore.IsFileError(e))
            {
                Log.Error($"Could not move the damaged save file aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Deletes a file if there is one; false when it is there and could not be deleted.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e) when (SaveStore.IsFileError(e))
        {
            return false;
        }
    }
}
