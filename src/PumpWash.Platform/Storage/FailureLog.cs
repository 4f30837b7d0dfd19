using PumpWash.Platform.Services;

namespace PumpWash.Platform.Storage;

/// <summary>
/// Says each kind of failing write once: a read-only or full disk fails every save the same way, and
/// a line per file per save would bury the log. The next success of that kind says it works again.
/// Used from the main thread and the write worker.
/// </summary>
public sealed class FailureLog
{
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="line"/> unless this kind is already failing; true when it was logged.</summary>
    public bool Fail(string kind, string line)
    {
        lock (failing)
        {
            if (!failing.Add(kind)) return false;
        }
        Log.Error(line);
        return true;
    }

    /// <summary>A write of this kind worked: the kind is cleared, with one line if it had been failing.</summary>
    public void Succeed(string kind)
    {
        lock (failing)
        {
            if (failing.Count == 0 || !failing.Remove(kind)) return;
        }
        Log.Info($"Back to normal: {kind}.");
    }

    public bool IsFailing(string kind)
    {
        lock (failing) return failing.Contains(kind);
    }

    /// <summary>Whether any kind of write is failing now.</summary>
    public bool Any
    {
        get { lock (failing) return failing.Count > 0; }
    }
}
