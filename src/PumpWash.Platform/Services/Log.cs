namespace PumpWash.Platform.Services;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The information and error log: console, an optional log file, and captures that tests open to
/// read what was written. A capture sees only lines written in its own async flow, so tests running
/// side by side do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly object fileLock = new();
    private static readonly AsyncLocal<LogCapture?> currentCapture = new();
    private static StreamWriter? file;

    /// <summary>Console output on or off (tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Appends every following line to a file (the game log in the data directory).</summary>
    public static void OpenFile(string path)
    {
        lock (fileLock)
        {
            file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"Could not open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (fileLock) { file?.Dispose(); file = null; }
    }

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
        if (ConsoleEnabled)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(text);
            else Console.WriteLine(text);
        }
        if (file != null)
        {
            lock (fileLock)
                file?.WriteLine($"{DateTime.UtcNow:O} {(level == LogLevel.Error ? "ERROR" : "INFO")} {text}");
        }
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
