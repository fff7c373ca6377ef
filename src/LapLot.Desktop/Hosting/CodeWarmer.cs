using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using LapLot.Engine;

namespace LapLot.Desktop.Hosting;

/// <summary>
/// Compiles the methods of the given assemblies on other threads. Start-up runs hundreds of methods for the
/// first time, and the just-in-time compiler would otherwise compile each one on the main thread as it is
/// first called; the main thread spends that time waiting for the window anyway. Compiling only prepares
/// code: no method is run, no native library is bound (platform calls are left alone), and what is not
/// compiled in time is compiled on first use as before.
/// </summary>
public static class CodeWarmer
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling; the task ends with how many methods were compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var started = Stopwatch.GetTimestamp();
        var methods = Compilable(assemblies);
        // Half the cores: the window and the first frame are being made at the same time.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(Environment.ProcessorCount / 2, 1) };
        Parallel.ForEach(methods, options, method =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(method);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A method the compiler will not take on its own (an unusual signature, a missing
                // dependency) is compiled, or reported, when it is called, as it would have been anyway.
            }
        });
        Log.Info($"{methods.Count} methods compiled ahead on other threads in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms.");
        return methods.Count;
    });

    /// <summary>Every method with a body of its own that needs no type arguments, type initialisers aside.</summary>
    internal static List<RuntimeMethodHandle> Compilable(IEnumerable<Assembly> assemblies)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
                {
                    // Type initialisers run once and are left to run where they always have.
                    if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true } || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
                        continue;
                    if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                        continue;
                    methods.Add(method.MethodHandle);
                }
            }
        }
        return methods;
    }
}
