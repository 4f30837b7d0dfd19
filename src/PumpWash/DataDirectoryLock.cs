namespace PumpWash;

/// <summary>
/// One running copy per data directory: an exclusive lock on a file in it, held by the open handle.
/// The operating system drops the lock when the process ends however it ends, so a crash never
/// leaves a lock behind that would keep the next start out.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "pumpwash.lock";

    // Null when the directory is read-only and holds no lock file yet: nothing can be written to fight over.
    private readonly FileStream? stream;

    private DataDirectoryLock(FileStream? stream) => this.stream = stream;

    /// <summary>Whether the directory could not be locked because nothing can be written there.</summary>
    public bool Unlocked => stream == null;

    /// <summary>Takes the lock of a directory; null with a one-line reason when another copy holds it.</summary>
    public static DataDirectoryLock? TryAcquire(string dataDirectory, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive lock (flock on Unix, a sharing lock on Windows) for as long as the handle lives.
            return new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"the data directory {dataDirectory} is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only directory: the game runs and says that progress is not being saved.
            try
            {
                return new DataDirectoryLock(File.Exists(path) ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None) : null);
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                problem = $"the data directory {dataDirectory} is in use by another copy of the game";
                return null;
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return new DataDirectoryLock(null);
            }
        }
    }

    public void Dispose() => stream?.Dispose();

    // The lock is taken without waiting: "would block" on Unix (EWOULDBLOCK), a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
