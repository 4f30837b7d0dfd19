using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PumpWash.Desktop;

/// <summary>
/// Compiles the game's own code on a background thread while the first frames are drawn. Without it
/// the first sprayer fan, splash, stamp or money text of a run compiles its code on the frame that
/// needs it, 5 to 11 ms of one frame. The native build has nothing to compile and skips it.
/// </summary>
internal static class JitWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" }.Start();
    }

    // Reflection over our own assemblies, which a trimmed build would have to keep; only JIT builds get here.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only where code is compiled at run time, never trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only where code is compiled at run time, never trimmed.")]
    private static void CompileAll()
    {
        foreach (var assembly in new[] { typeof(Program).Assembly, typeof(GameHost).Assembly, typeof(PumpWash.Platform.Scenes.Scene).Assembly })
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) Compile(method);
                foreach (var constructor in type.GetConstructors(Declared)) Compile(constructor);
            }
        }
    }

    private static void Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        // Compiling runs no code, not even a static constructor.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { } // one the runtime will not compile ahead compiles when first called, as before
    }
}
