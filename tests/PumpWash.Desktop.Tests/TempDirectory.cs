namespace PumpWash.Desktop.Tests;

/// <summary>A fresh directory for one test, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pumpwash-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Fixes the 3D pass's scale in the directory's settings; null leaves the game to choose it.</summary>
    public void SetRenderScale(float? scale)
    {
        if (scale is float value)
            File.WriteAllText(System.IO.Path.Combine(Path, "settings.json"),
                FormattableString.Invariant($"{{\"settings\": {{\"renderScale\": {value}}}}}"));
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
