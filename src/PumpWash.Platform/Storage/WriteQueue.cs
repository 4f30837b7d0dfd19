using PumpWash.Platform.Rendering;
using PumpWash.Platform.Services;

namespace PumpWash.Platform.Storage;

/// <summary>A queued write: an image to encode, a save file's bytes, or the deletion of a directory.</summary>
internal readonly record struct QueuedWrite(string RelativePath, Image? Image, byte[]? Records, string? FailureMessage, bool DeletesDirectory = false);

/// <summary>
/// The save store's background worker: one write at a time, in the order they came, keyed by full
/// path (a newer write for a path replaces one still waiting), and deletions of directories in the same
/// line. Readers of a path wait for the writes that concern it and for the deletion of a directory
/// around it; <see cref="Flush"/> waits for all of them.
/// </summary>
internal sealed class WriteQueue
{
    private readonly Func<string, QueuedWrite, bool> write;
    private readonly PathSandbox paths;

    // Guarded by the lock: writes waiting by full path, the order they came in, and the path the worker is writing now.
    private readonly object queueLock = new();
    private readonly Dictionary<string, QueuedWrite> queued = new(StringComparer.Ordinal);
    private readonly Queue<string> queueOrder = new();
    private string? writing;
    private bool writingDeletes;
    private bool workerRunning;

    public WriteQueue(PathSandbox paths, Func<string, QueuedWrite, bool> write)
    {
        this.paths = paths;
        this.write = write;
    }

    /// <summary>Writes queued and not yet done, the one under way included.</summary>
    public int Count
    {
        get { lock (queueLock) return queued.Count + (writing != null ? 1 : 0); }
    }

    public void Enqueue(string path, QueuedWrite item)
    {
        lock (queueLock)
        {
            if (!queued.ContainsKey(path)) queueOrder.Enqueue(path);
            queued[path] = item;
            if (!workerRunning)
            {
                workerRunning = true;
                ThreadPool.QueueUserWorkItem(static queue => queue.Drain(), this, preferLocal: false);
            }
        }
    }

    /// <summary>Queues the deletion of a directory: the writes still waiting under it are dropped, one under way finishes first.</summary>
    public void EnqueueDeletion(string path, QueuedWrite item)
    {
        lock (queueLock)
        {
            Drop(path, directory: true);
            Enqueue(path, item);
        }
    }

    /// <summary>Waits until every queued write is done (or has failed).</summary>
    public void Flush()
    {
        lock (queueLock)
        {
            while (workerRunning) Monitor.Wait(queueLock);
        }
    }

    /// <summary>Waits until no queued or running write concerns the path (or the directory and what is under it).</summary>
    public void WaitFor(string path, bool directory)
    {
        lock (queueLock)
        {
            while (workerRunning && AnyQueued(path, directory)) Monitor.Wait(queueLock);
        }
    }

    /// <summary>Drops the queued writes that concern the path, then waits for one already under way there.</summary>
    public void Cancel(string path, bool directory)
    {
        lock (queueLock)
        {
            Drop(path, directory);
            // A directory being deleted around the path would take the caller's own write with it.
            while ((writing != null && Concerns(writing, path, directory)) || DeletionAround(path)) Monitor.Wait(queueLock);
        }
    }

    // Under the lock.
    private void Drop(string path, bool directory)
    {
        if (queued.Count == 0) return;
        List<string>? dropped = null;
        foreach (var key in queued.Keys)
            if (Concerns(key, path, directory)) (dropped ??= new List<string>()).Add(key);
        if (dropped != null)
            foreach (var key in dropped) queued.Remove(key);
    }

    private bool Concerns(string queuedPath, string path, bool directory) =>
        directory ? paths.IsUnder(queuedPath, path) : string.Equals(queuedPath, path, paths.Comparison);

    // A reader of a path also waits for the deletion of a directory it is in.
    private bool AnyQueued(string path, bool directory)
    {
        if (writing != null && Concerns(writing, path, directory)) return true;
        foreach (var key in queued.Keys)
            if (Concerns(key, path, directory)) return true;
        return DeletionAround(path);
    }

    private bool DeletionAround(string path)
    {
        if (writingDeletes && paths.IsUnder(path, writing!)) return true;
        foreach (var (key, item) in queued)
            if (item.DeletesDirectory && paths.IsUnder(path, key)) return true;
        return false;
    }

    private void Drain()
    {
        while (true)
        {
            string path;
            QueuedWrite item;
            lock (queueLock)
            {
                writing = null;
                writingDeletes = false;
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
                writingDeletes = item.DeletesDirectory;
            }
            try
            {
                write(path, item);
            }
            catch (Exception e)
            {
                // Nothing may escape a worker thread: it would end the process. Logging never throws.
                Log.Error($"Could not write {item.RelativePath}: {e.Message}");
            }
        }
    }
}
