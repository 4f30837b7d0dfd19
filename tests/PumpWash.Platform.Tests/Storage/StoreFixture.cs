using PumpWash.Platform.Services;
using PumpWash.Platform.Storage;

namespace PumpWash.Platform.Tests.Storage;

/// <summary>A fresh data directory for each test, the log captured and kept off the console, and stores opened on it.</summary>
public abstract class StoreFixture : IDisposable
{
    protected readonly TempDataDirectory dir = new();
    protected readonly LogCapture log = Log.Capture();

    protected StoreFixture() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    protected SaveStore NewStore()
    {
        var store = new SaveStore(dir.Data);
        store.LoadDefaultFileIntoCache();
        return store;
    }
}
