namespace PumpWash;

/// <summary>The one way into the game (skeleton; filled in by the shell work).</summary>
public sealed class GameHost
{
}
