using PumpWash.Settings;

namespace PumpWash.Tests.Settings;

/// <summary>A fresh temporary data directory for a settings file, deleted on dispose.</summary>
public sealed class SettingsDirectory : IDisposable
{
    public SettingsDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pumpwash-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Writes a settings file whose record is <paramref name="settingsJson"/>.</summary>
    public void WriteSettings(string settingsJson) =>
        File.WriteAllText(System.IO.Path.Combine(Path, SettingsStore.FileName), "{ \"" + SettingsStore.Key + "\": " + settingsJson + " }");

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
