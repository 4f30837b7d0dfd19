namespace PumpWash.Platform.Tests.Storage;

/// <summary>A fresh data directory ("data" inside its own temporary folder), removed after the test.</summary>
public sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        Root = Path.Combine(Path.GetTempPath(), "pumpwash-tests-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Directory.CreateDirectory(Data);
    }

    /// <summary>The folder around the data directory, where nothing may ever be written.</summary>
    public string Root { get; }

    public string Data { get; }

    public string PathOf(string relative) => Path.Combine(Data, relative);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
