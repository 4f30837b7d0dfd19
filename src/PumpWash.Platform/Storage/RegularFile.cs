using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PumpWash.Platform.Storage;

/// <summary>
/// Reads a file only when it is a regular file: a named pipe, a device or a socket where a save or a
/// picture should be would block the reader for good or never end, so it is refused instead.
/// </summary>
internal static partial class RegularFile
{
    public enum Outcome { Read, Missing, NotRegular, TooLarge, Failed }

    // Opening without blocking is what keeps a pipe with no writer from stopping the game at the open.
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int BsdNonBlocking = 0x4;

    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes, out string failure)
    {
        bytes = [];
        failure = "";
        if (Directory.Exists(path))
        {
            failure = "it is a directory";
            return Outcome.NotRegular;
        }
        if (!File.Exists(path)) return Outcome.Missing;
        try
        {
            using var handle = Open(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                failure = "it is not a regular file";
                return Outcome.NotRegular;
            }
            var length = stream.Length;
            if (length > maxBytes)
            {
                failure = $"it holds {length} bytes, more than the {maxBytes} any game writes";
                return Outcome.TooLarge;
            }
            var buffer = new byte[length];
            stream.ReadExactly(buffer);
            // A device says it is empty and then gives bytes without end: that is no file either.
            Span<byte> probe = stackalloc byte[1];
            if (stream.Read(probe) > 0)
            {
                failure = "it is not a regular file";
                return Outcome.NotRegular;
            }
            bytes = buffer;
            return Outcome.Read;
        }
        catch (Exception e) when (e is EndOfStreamException || SaveStore.IsFileError(e))
        {
            failure = e.Message;
            return Outcome.Failed;
        }
    }

    /// <summary>Whether something is there that is not a regular file (a pipe, a device, a directory); opening it for writing could block.</summary>
    public static bool IsSomethingElse(string path)
    {
        if (Directory.Exists(path)) return true;
        if (!File.Exists(path)) return false;
        try
        {
            using var handle = Open(path);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            return !stream.CanSeek;
        }
        catch (Exception e) when (SaveStore.IsFileError(e))
        {
            return false; // unreadable, but a file: the write that follows reports its own failure
        }
    }

    private static SafeFileHandle Open(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var flags = OperatingSystem.IsLinux() ? LinuxNonBlocking | LinuxCloseOnExec : BsdNonBlocking;
        var fd = OpenNative(path, flags);
        if (fd < 0) throw new IOException($"could not open {Path.GetFileName(path)} (error {Marshal.GetLastPInvokeError()})");
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenNative(string path, int flags);
}
