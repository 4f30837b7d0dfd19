namespace PumpWash.Platform.Services;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The information and error log: console, an optional log file, and captures that tests open to
/// read what was written. A capture sees only lines written in its own async flow, so tests running
/// side by side do not see each other's lines.
///
/// Writing never throws: a full disk or a closed terminal costs the line, not the game. A failing
/// log file is said once on the console, and lines go on to the file again once it takes them.
/// </summary>
public static class Log
{
    private static readonly object fileLock = new();
    private static readonly AsyncLocal<LogCapture?> currentCapture = new();
    private static Stream? file;
    private static bool fileFailing;

    /// <summary>Console output on or off (tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Appends every following line to a file (the game log in the data directory).</summary>
    /// <remarks>Unbuffered: a line is on the disk (or lost) when the call returns, and nothing half-written waits to be retried.</remarks>
    public static void OpenFile(string path)
    {
        Stream? opened = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A pipe under the log's name would hold the start until something reads it.
            if (Storage.RegularFile.IsSomethingElse(path)) throw new IOException("it is not a regular file");
            opened = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e)
        {
            WriteConsole(LogLevel.Error, $"Could not open the log file {path}: {e.Message}");
        }
        OpenStream(opened);
    }

    /// <summary>Appends every following line to a stream (the file's, or a test's); null closes the file.</summary>
    internal static void OpenStream(Stream? stream)
    {
        lock (fileLock)
        {
            CloseQuietly(file);
            file = stream;
            fileFailing = false;
        }
    }

    public static void CloseFile() => OpenStream(null);

    /// <summary>Starts capturing the lines of the current flow until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(currentCapture.Value);
        currentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (currentCapture.Value == capture) currentCapture.Value = capture.Previous;
    }

    private static void Write(LogLevel level, string text)
    {
        for (var c = currentCapture.Value; c != null; c = c.Previous) c.Add(new LogLine(level, text));
        if (ConsoleEnabled) WriteConsole(level, text);
        if (file != null) WriteFile(level, text);
    }

    private static void WriteConsole(LogLevel level, string text)
    {
        try
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.WriteLine(text);
        }
        catch (Exception)
        {
            // A closed or full terminal: the line has nowhere to go.
        }
    }

    private static void WriteFile(LogLevel level, string text)
    {
        string? failure = null;
        lock (fileLock)
        {
            if (file == null) return;
            try
            {
                // From the end as it is now: whatever else appended meanwhile is never written over.
                if (file.CanSeek) file.Seek(0, SeekOrigin.End);
                file.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {(level == LogLevel.Error ? "ERROR" : "INFO")} {text}\n"));
                fileFailing = false;
            }
            catch (Exception e)
            {
                if (!fileFailing) failure = e.Message;
                fileFailing = true;
            }
        }
        // Said where it can still be read, once until the file takes lines again.
        if (failure != null) WriteConsole(LogLevel.Error, $"Could not write the log file: {failure}");
    }

    private static void CloseQuietly(Stream? stream)
    {
        try { stream?.Dispose(); }
        catch (Exception) { /* a full disk may refuse the last flush too */ }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();

    internal LogCapture(LogCapture? previous) => Previous = previous;

    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    internal void Add(LogLine line) { lock (lines) lines.Add(line); }

    public void Clear() { lock (lines) lines.Clear(); }

    public void Dispose() => Log.EndCapture(this);
}
