namespace PumpWash;

/// <summary>
/// One running copy per data directory: an exclusive lock on a file in it, held by the open handle.
/// The operating system drops the lock when the process ends however it ends, so a crash never
/// leaves a lock behind that would keep the next start out.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "pumpwash.lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the lock of a directory; null with a one-line reason when another copy holds it or it cannot be taken.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock (flock on Unix, a sharing lock on Windows) for as long as the handle lives.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            problem = $"the data directory {dataDirectory} is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"the data directory {dataDirectory} cannot be locked: {e.Message}";
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
