using System.Reflection;
using System.Runtime.CompilerServices;

namespace PumpWash.Desktop;

/// <summary>What this executable is: the version the release command stamped and how it was built.</summary>
public static class BuildInfo
{
    /// <summary>The stamped version (build/release.sh VERSION); "0.0.0-dev" for a build from a clone.</summary>
    public static string Version { get; } =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0-dev";

    /// <summary>"native" when compiled ahead of time (no code can be generated at run time), else "JIT".</summary>
    public static string Kind => RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native";

    public const string Configuration =
#if DEBUG
        "Debug";
#else
        "Release";
#endif

    /// <summary>The line --version prints and the game log starts with.</summary>
    public static string Describe() => $"PumpWash {Version} ({Kind}, {Configuration})";
}
