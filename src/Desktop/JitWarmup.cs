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
    /// <summary>Runs <paramref name="first"/> (a warm-up that exercises code, cheap and free of game state), then compiles.</summary>
    public static Thread Start(Action? first, params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            // A warm-up that fails only costs the time it would have saved; a worker's exception would end the game.
            try
            {
                first?.Invoke();
            }
            catch (Exception e)
            {
                Log.Warning($"The warm-up before compiling failed: {e.Message}");
            }
            Run(assemblies);
        })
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
