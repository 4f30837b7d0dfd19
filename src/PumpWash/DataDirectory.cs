namespace PumpWash;

/// <summary>Where the game keeps its files on the player's machine.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "PUMPWASH_DATA_DIR";

    /// <summary>
    /// The command line's directory, else $PUMPWASH_DATA_DIR, else the user data folder
    /// ($XDG_DATA_HOME/pumpwash, or ~/.local/share/pumpwash). Always a full path.
    /// </summary>
    public static string Resolve(string? fromCommandLine)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return Path.GetFullPath(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "pumpwash"));
        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.GetFullPath(Path.Combine(xdg, "pumpwash"));
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
        return Path.GetFullPath(Path.Combine(home, ".local", "share", "pumpwash"));
    }

    /// <summary>
    /// Creates the directory if need be; false with a one-line reason when it cannot hold the game's
    /// files (it is a file, lies under one, or cannot be created or written).
    /// </summary>
    public static bool TryPrepare(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(path))
            {
                problem = $"the data directory {path} is a file, not a directory";
                return false;
            }
            for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            {
                if (!File.Exists(parent)) continue;
                problem = $"the data directory {path} lies under {parent}, which is a file";
                return false;
            }
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the data directory {path} cannot be created: {e.Message}";
            return false;
        }
    }

    /// <summary>As <see cref="Resolve"/>, but a name that is no path at all gives a reason instead of an exception.</summary>
    public static bool TryResolve(string? fromCommandLine, out string path, out string? problem)
    {
        problem = null;
        try
        {
            path = Resolve(fromCommandLine);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            path = "";
            problem = $"the data directory cannot be used: {e.Message}";
            return false;
        }
    }
}
