using System.Reflection;
using System.Runtime.CompilerServices;
using Velmoran.Platform.Diagnostics;

namespace Velmoran.Desktop;

/// <summary>
/// Compiles the game's own code on a background thread while the menu shows, so the first load
/// of a level does not stop for the just-in-time compiler: built the first time, a level's scene
/// and its first frames otherwise spend a tenth of a second or more compiling code never run
/// before. Nothing is run, only compiled; the game's own thread does not wait for it.
/// </summary>
internal static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
                                          | BindingFlags.Public | BindingFlags.NonPublic;

    public static Thread Start(IEnumerable<Assembly> assemblies, Log log)
    {
        var list = assemblies.Distinct().ToArray();
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int methods = Compile(list);
            log.Info($"{methods} methods of the game compiled ahead in {clock.Elapsed.TotalSeconds:F1} s");
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>The number of methods compiled ahead.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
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
                foreach (var method in type.GetMethods(Declared))
                    if (Prepare(method)) compiled++;
                foreach (var constructor in type.GetConstructors(Declared))
                    if (Prepare(constructor)) compiled++;
            }
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException
                                     or TypeLoadException or BadImageFormatException or MissingMethodException)
        {
            // Some methods cannot be compiled ahead (unmanaged entry points and the like): they
            // compile on first use, as all code would.
            return false;
        }
    }
}
