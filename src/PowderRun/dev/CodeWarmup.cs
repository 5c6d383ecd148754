using System.Reflection;
using System.Runtime.CompilerServices;

namespace PowderRun.Dev;

/// <summary>
/// Compiles the game's and the physics library's methods on a background thread at start-up, so that
/// the first run, the first contact or the first new kind of row does not stall a frame while the
/// runtime compiles its code on the main thread. Methods of open generic types, generic methods and
/// native imports are left to the runtime (they need their type arguments or have no body to compile).
/// </summary>
public static class CodeWarmup
{
    static Thread? thread;

    /// <summary>The game's own code and the physics library, physics first (the first run's contacts need it soonest).</summary>
    public static void startForGame() => start(PhysicsLibrary.assembly, typeof(CodeWarmup).Assembly);

    /// <summary>Starts compiling the methods of <paramref name="assemblies"/>, in that order; a second call does nothing.</summary>
    public static void start(params Assembly[] assemblies)
    {
        if (thread != null) return;
        thread = new Thread(() => run(assemblies))
        {
            IsBackground = true,
            Name = "Code warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
    }

    static void run(Assembly[] assemblies)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        int prepared = 0;
        foreach (var a in assemblies) prepared += prepareAssembly(a);
        Log.Line("Code warm-up: " + prepared + " methods in " + System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0") + " ms");
    }

    /// <summary>Compiles the methods of one assembly that can be compiled without type arguments; returns how many.</summary>
    internal static int prepareAssembly(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(static t => t != null).ToArray()!; }
        int count = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException) { continue; }
            foreach (var m in methods)
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                try
                {
                    var handle = m.MethodHandle;
                    // a method nothing has referred to yet has no entry point, and preparing it then
                    // silently compiles nothing; asking for its entry point first makes one
                    _ = handle.GetFunctionPointer();
                    RuntimeHelpers.PrepareMethod(handle);
                    count++;
                }
                catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidProgramException
                                              or FileNotFoundException or FileLoadException or NotSupportedException or MissingMethodException) { }
            }
        }
        return count;
    }
}
