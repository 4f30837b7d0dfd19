namespace PumpWash.Autoplay;

/// <summary>How the bot plays: the balance is measured against each of these.</summary>
public enum AutoplayMode
{
    /// <summary>Every few tenths of a second it taps, buys, merges or places.</summary>
    Active,

    /// <summary>It never touches the game: the sprayers wash on their own.</summary>
    Idle,

    /// <summary>Idle for <see cref="AutoplayBot.idleDuration"/> seconds, then active: a player who first only watches.</summary>
    IdleThenActive,
}
