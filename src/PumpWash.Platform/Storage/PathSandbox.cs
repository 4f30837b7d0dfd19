using PumpWash.Platform.Services;

namespace PumpWash.Platform.Storage;

/// <summary>
/// Keeps every path of the save store inside its data directory: a relative name may not climb out,
/// and a symbolic link inside (a level folder pointing elsewhere) may not lead out either, because
/// links are resolved before the check and the resolved path is what gets written or deleted.
/// </summary>
public sealed class PathSandbox
{
    // More links in a row than this is a loop, not a layout anyone made.
    private const int MaxLinkHops = 32;

    public PathSandbox(string dataDirectory) =>
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDirectory));

    /// <summary>The data directory as it was named (links not resolved).</summary>
    public string Root { get; }

    public StringComparison Comparison { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The full path of a relative path inside the data directory, links resolved, or null (with an
    /// error line) when it would leave it.
    /// </summary>
    /// <remarks>
    /// Both "/" and "\" count as separators on every platform, so a name written on one machine means
    /// the same on another and "..\" cannot climb out on Windows while looking harmless on Linux.
    /// </remarks>
    public string? Resolve(string relativePath)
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
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(Root, normalised)));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Refused the path {relativePath}: {e.Message}");
            return null;
        }
        if (!IsUnder(full, Root))
        {
            Log.Error($"Refused the path {relativePath}: it leaves the data directory!");
            return null;
        }
        // The data directory itself may be a link (a folder moved to another disk); what is under it may not lead out.
        var realRoot = RealPath(Root);
        var real = realRoot == null ? null : RealPath(realRoot + full[Root.Length..]);
        if (realRoot == null || real == null || !IsUnder(real, realRoot))
        {
            Log.Error($"Refused the path {relativePath}: a link leads it out of the data directory!");
            return null;
        }
        return string.Equals(realRoot, Root, Comparison) ? real : Root + real[realRoot.Length..];
    }

    /// <summary>Whether a resolved path is the data directory itself.</summary>
    public bool IsRoot(string path) => string.Equals(path, Root, Comparison);

    /// <summary>Whether <paramref name="path"/> is <paramref name="directory"/> or lies under it.</summary>
    public bool IsUnder(string path, string directory) =>
        string.Equals(path, directory, Comparison) ||
        path.StartsWith(directory + Path.DirectorySeparatorChar, Comparison);

    /// <summary>The path with every link along it replaced by what it points to; null for a loop or an unreadable link.</summary>
    internal static string? RealPath(string fullPath)
    {
        var hops = 0;
        return RealPath(fullPath, ref hops);
    }

    private static string? RealPath(string fullPath, ref int hops)
    {
        var root = Path.GetPathRoot(fullPath) ?? "";
        var current = root.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var parts = fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        try
        {
            for (var i = 0; i < parts.Length; i++)
            {
                var next = current + Path.DirectorySeparatorChar + parts[i];
                string? target;
                while ((target = new FileInfo(next).LinkTarget) != null)
                {
                    if (++hops > MaxLinkHops) return null;
                    var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                    // The target's own folders may be links too.
                    next = RealPath(Path.TrimEndingDirectorySeparator(resolved), ref hops);
                    if (next == null) return null;
                }
                current = next;
            }
        }
        catch (Exception e) when (SaveStore.IsFileError(e))
        {
            return null;
        }
        return current.Length == 0 ? root : current;
    }
}
