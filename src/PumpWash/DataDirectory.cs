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
}
