/*
 * Checks the order in which DataDirectory.Resolve picks a folder: the argument, then
 * PUMPWASH_DATA_DIR, then an absolute XDG_DATA_HOME, then a path under HOME. The variables belong
 * to the whole process, so the test saves them, sets the row's values and puts the old ones back
 * even when the assertion fails.
 */
namespace PumpWash.Tests;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/from/cli", "/from/env", "/xdg", "/home/p", "/from/cli")]
    [InlineData(null, "/from/env", "/xdg", "/home/p", "/from/env")]
    [InlineData(null, null, "/xdg", "/home/p", "/xdg/pumpwash")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/pumpwash")]
    [InlineData(null, "", null, "/home/p", "/home/p/.local/share/pumpwash")]
    public void Resolve_CommandLineThenEnvironmentThenUserDataFolder(string? cli, string? env, string? xdg, string home, string expected)
    {
        // On other systems the test returns early and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var saved = (Environment.GetEnvironmentVariable("PUMPWASH_DATA_DIR"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME"));
        try
        {
            // A null value removes the variable, so a setting from the developer's own shell
            // cannot decide the row.
            Environment.SetEnvironmentVariable("PUMPWASH_DATA_DIR", env);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DataDirectory.Resolve(cli));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PUMPWASH_DATA_DIR", saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
            Environment.SetEnvironmentVariable("HOME", saved.Item3);
        }
    }
}
