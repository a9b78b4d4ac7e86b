using System.Reflection;
using System.Runtime.CompilerServices;

namespace CoilArena.Desktop;

/// <summary>
/// Compiles the game's methods on a worker thread while the splash is up, so the first menu, match and result
/// frames do not stop for the JIT (a ReadyToRun build has most of them compiled already; then this is quick).
/// Compiling runs no code of the game: no static constructor, no random draw, so a seed plays as before.
/// </summary>
public static class JitWarmup
{
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies))
        {
            IsBackground = true,
            Name = "JIT warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every non-generic method and constructor with a body; returns how many were compiled.</summary>
    public static int Run(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(ALL)) compiled += Prepare(method);
                foreach (var ctor in type.GetConstructors(ALL)) compiled += Prepare(ctor);
            }
        }
        return compiled;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException)
        {
            Log.Debug($"JIT warm-up skipped {method.DeclaringType?.Name}.{method.Name}: {e.Message}");
            return 0;
        }
    }
}
