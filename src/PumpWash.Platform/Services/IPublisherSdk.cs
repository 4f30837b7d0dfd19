namespace PumpWash.Platform.Services;

/// <summary>The publisher's SDK as the game sees it: a ready notification and level events.</summary>
public interface IPublisherSdk
{
    /// <summary>The listener runs on the main thread once the SDK is ready.</summary>
    void AddReadyListener(Action listener);

    void Initialize();

    void NotifyLevelStarted(long level);

    void NotifyLevelCompleted(long level);
}
