namespace PumpWash.Platform.Services;

/// <summary>
/// One place that decides what a fault inside game code does: in play it is logged and the frame
/// goes on (one broken tween must not end a player's session); tests set <see cref="Rethrow"/>.
/// </summary>
public sealed class FaultPolicy
{
    public bool Rethrow { get; set; }

    public int Count { get; private set; }

    public void Report(Exception e, string where)
    {
        Count++;
        Log.Error($"{where} failed: {e}");
    }
}
