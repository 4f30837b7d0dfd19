namespace PumpWash.Tests.Reliability;

/// <summary>
/// A fact that runs only when <see cref="Variable"/> is set (to anything but empty or 0); otherwise it
/// shows as skipped, with the reason, rather than as passed.
/// </summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public const string Variable = "PUMPWASH_SOAK";

    public SoakFactAttribute()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0")
            Skip = $"The long soak runs only when asked: set {Variable}=1.";
    }
}
