using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Game.Application;

namespace Game;

/// <summary>
/// Compiles the game's own code on background threads while the window opens, the scene is built and the launch logo
/// stands, so that the first frame, the first roll, kick, shot and clear find their code compiled instead of
/// compiling it in the frame the player watches. Compiling runs no code of the game (no static constructor, no
/// method body), so it changes nothing the game shows or saves; a build compiled to native code ahead has nothing
/// left to do here.
/// </summary>
internal static class AheadCompiler
{
    private static int compiled;
    private static int failed;

    /// <summary>Methods compiled so far by <see cref="Start"/>.</summary>
    public static int Compiled => Volatile.Read(ref compiled);

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/>, the first ones first, on up to
    /// <paramref name="threads"/> background threads below the game thread's priority; returns at once.
    /// </summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, int threads)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || threads <= 0)
        {
            return Task.CompletedTask;
        }
        var started = Stopwatch.GetTimestamp();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var lister = new Thread(() =>
        {
            try
            {
                var methods = Methods(assemblies);
                var next = -1;
                var running = threads;
                for (var t = 0; t < threads; t++)
                {
                    StartThread("ahead compiler " + (t + 1), () =>
                    {
                        for (var i = Interlocked.Increment(ref next); i < methods.Count; i = Interlocked.Increment(ref next))
                        {
                            Compile(methods[i]);
                        }
                        if (Interlocked.Decrement(ref running) == 0)
                        {
                            Logger.Info(FormattableString.Invariant(
                                $"compiled {Compiled} methods ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms on {threads} threads ({Volatile.Read(ref failed)} left to the first call)"));
                            done.SetResult();
                        }
                    });
                }
            }
            catch (Exception e)
            {
                // Compiling ahead only saves time; the game runs the same without it.
                Logger.Warning("compiling ahead stopped: " + e.Message);
                done.TrySetResult();
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "ahead compiler",
        };
        lister.Start();
        return done.Task;
    }

    private static void StartThread(string name, Action work) =>
        new Thread(() => work()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = name }.Start();

    private static void Compile(RuntimeMethodHandle method)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method);
            Interlocked.Increment(ref compiled);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException or MissingMethodException or FileNotFoundException)
        {
            // A method that cannot be compiled alone (a generic one's open form, say) is compiled at its first call.
            Interlocked.Increment(ref failed);
        }
    }

    // A type or method the trimmer removed is one the game never calls, so it needs no compiling; and this only runs
    // where code is compiled at run time, which a trimmed native build does not.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only what the build kept is compiled; nothing is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only what the build kept is compiled; nothing is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only what the build kept is compiled; nothing is called.")]
    private static List<RuntimeMethodHandle> Methods(IReadOnlyList<Assembly> assemblies)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters
                        || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
                        || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
                    {
                        continue;
                    }
                    methods.Add(method.MethodHandle);
                }
            }
        }
        return methods;
    }
}
