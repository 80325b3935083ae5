using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Game.Application;

namespace Game;

/// <summary>
/// Compiles the game's own code on background threads while the window opens, the scene is built and the launch logo
/// stands, so that the first frame, the first roll, kick, shot and clear find their code compiled instead of
/// compiling it in the frame the player watches. Compiling runs no code of the game (no static constructor, no
/// method body); after it, the runtime's default comparers are made and a few pure functions run on values of their
/// own, so it changes nothing the game shows or saves; a build compiled to native code ahead has nothing left to do
/// here.
/// </summary>
internal static class AheadCompiler
{
    private static readonly ManualResetEventSlim released = new();
    private static int compiled;
    private static int failed;

    /// <summary>Methods compiled so far by <see cref="Start"/>.</summary>
    public static int Compiled => Volatile.Read(ref compiled);

    /// <summary>
    /// Once <see cref="Release"/> is called (when the first frame has been shown), compiles every method of
    /// <paramref name="assemblies"/>, the first ones first, then the generic instantiations those methods make and the
    /// methods of <paramref name="libraries"/>, on up to <paramref name="threads"/> background threads below the game
    /// thread's priority; returns at once. Compiling beside the first frame would contend with it for the runtime's
    /// locks.
    /// </summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Assembly> libraries, int threads)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || threads <= 0)
        {
            released.Set();
            return Task.CompletedTask;
        }
        var started = Stopwatch.GetTimestamp();
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var lister = new Thread(() =>
        {
            try
            {
                // Nothing runs beside the first frame: the runtime's locks it would take are the ones the frame needs.
                released.Wait();
                var own = Methods(assemblies);
                CompileOn(own, threads);
                var later = new List<MethodBase>();
                AddInstantiations(own, later, levels: 3, limit: 60000);
                var libraryMethods = Methods(libraries);
                later.AddRange(libraryMethods);
                AddInstantiations(libraryMethods, later, levels: 1, limit: 20000);
                // Before the longer second list: the sooner its few allocations come, the likelier behind the launch logo.
                var warmedAt = Stopwatch.GetTimestamp();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var comparers = WarmComparers(later);
                WarmRuntimePaths();
                Logger.Info(FormattableString.Invariant(
                    $"made {comparers} comparers and ran the runtime's vector paths in {Stopwatch.GetElapsedTime(warmedAt).TotalMilliseconds:F0} ms, {GC.GetAllocatedBytesForCurrentThread() - allocatedBefore} bytes"));
                CompileOn(later, threads);
                // Compiled last, it marks in a runtime's list of compiled methods where the list ends.
                RuntimeHelpers.PrepareMethod(typeof(AheadCompiler).GetMethod(nameof(Finished), BindingFlags.NonPublic | BindingFlags.Static)!.MethodHandle);
                Logger.Info(FormattableString.Invariant(
                    $"compiled {Compiled} methods ahead in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms on {threads} threads ({Volatile.Read(ref failed)} left to the first call)"));
                done.SetResult();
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

    /// <summary>Lets compiling ahead go on past the game's own methods.</summary>
    public static void Release() => released.Set();

    private static void CompileOn(List<MethodBase> methods, int threads)
    {
        var next = -1;
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            workers[t] = new Thread(() =>
            {
                for (var i = Interlocked.Increment(ref next); i < methods.Count; i = Interlocked.Increment(ref next))
                {
                    Compile(methods[i]);
                }
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "ahead compiler " + (t + 1),
            };
            workers[t].Start();
        }
        foreach (var worker in workers)
        {
            worker.Join();
        }
    }

    private static void Finished()
    {
    }

    /// <summary>
    /// Makes the default equality comparer of every value type the found instantiations hold (the keys of the solver's
    /// and the views' dictionaries, the values a reactive property compares) and compiles its comparisons. Compiling
    /// alone cannot do it: the runtime picks the comparer in its static constructor, by reflection, at the first use,
    /// which took milliseconds in the frame that opens a level. A comparer of the runtime's runs no code of the game.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Runs only where code is compiled at run time.")]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only what the build kept is made; nothing of the game is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Only what the build kept is made; nothing of the game is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only what the build kept is made; nothing of the game is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = "Only what the build kept is made; nothing of the game is called.")]
    private static int WarmComparers(IEnumerable<MethodBase> methods)
    {
        // Each type's arguments are read once: the methods are tens of thousands, their types far fewer.
        var types = new HashSet<Type>();
        var valueTypes = new HashSet<Type>();
        foreach (var method in methods)
        {
            if (method.DeclaringType is { IsConstructedGenericType: true } type && types.Add(type) && Compares(type))
            {
                AddValueType(type.GetGenericArguments()[0], valueTypes);
            }
        }
        // A record struct compares its fields with their default comparers.
        foreach (var valueType in valueTypes.ToArray())
        {
            if (!valueType.IsEnum && !valueType.IsPrimitive && valueType.Assembly != typeof(object).Assembly)
            {
                foreach (var field in valueType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    AddValueType(field.FieldType, valueTypes);
                }
            }
        }
        foreach (var valueType in valueTypes)
        {
            try
            {
                var comparer = typeof(EqualityComparer<>).MakeGenericType(valueType).GetProperty(nameof(EqualityComparer<int>.Default))!.GetValue(null)!;
                var comparerType = comparer.GetType();
                foreach (var compare in (ReadOnlySpan<MethodInfo?>)[comparerType.GetMethod(nameof(Equals), [valueType, valueType]), comparerType.GetMethod(nameof(GetHashCode), [valueType])])
                {
                    if (compare is not null && Compilable(compare))
                    {
                        Compile(compare);
                    }
                }
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or TargetInvocationException or AmbiguousMatchException)
            {
                // A comparer that cannot be made ahead is made at its first use, as without this.
                Interlocked.Increment(ref failed);
            }
        }
        return valueTypes.Count;
    }

    // The collections and properties that compare their first type argument with its default comparer.
    private static bool Compares(Type type) =>
        type.GetGenericTypeDefinition().Name is "Dictionary`2" or "HashSet`1" or "ConcurrentDictionary`2" or "OrderedDictionary`2"
            or "List`1" or "EqualityComparer`1" or "ReactiveProperty`1" or "BindableReactiveProperty`1";

    private static void AddValueType(Type type, HashSet<Type> valueTypes)
    {
        if (type.IsValueType && !type.ContainsGenericParameters && !type.IsByRefLike)
        {
            valueTypes.Add(type);
        }
    }

    /// <summary>
    /// Runs once the runtime's own vector paths that its ahead-compiled image leaves to the first call (they depend on
    /// the processor's instructions): the sines and cosines of a rotation from Euler angles, the JSON escaping scan of
    /// an analytics line and the Base64 encoder. Only the runtime's code and pure functions run, on values made here:
    /// nothing is shown, sent or stored.
    /// </summary>
    private static void WarmRuntimePaths()
    {
        var sum = 0f;
        // Small and large angles take different paths through the vector sine; the scene turns by quarter turns and
        // by any angle a tween passes.
        for (var degrees = -720f; degrees <= 720f; degrees += 7.5f)
        {
            var radians = degrees * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(radians);
            var rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(radians, radians * 0.5f, -radians) * System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, radians);
            sum += sin + cos + rotation.W;
        }
        var line = Zerin.Platforms.Desktop.JsonLinesAnalyticsSink.ToJsonLine(new Zerin.Platforms.AnalyticsEvent("level_start", "level", "an ordinary level id, long enough for the vector scan"))
            + Zerin.Platforms.Desktop.JsonLinesAnalyticsSink.ToJsonLine(new Zerin.Platforms.AnalyticsEvent("level_up", "score", (int)sum));
        _ = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(line));
    }

    private static void Compile(MethodBase method)
    {
        try
        {
            var type = method.DeclaringType;
            if (method.IsGenericMethod || (type?.IsGenericType ?? false))
            {
                // The handle of a generic instantiation names its shared form; the arguments pick this one.
                var arguments = (type is { IsGenericType: true } ? type.GetGenericArguments() : [])
                    .Concat(method.IsGenericMethod ? method.GetGenericArguments() : [])
                    .Select(static t => t.TypeHandle)
                    .ToArray();
                RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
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
    private static List<MethodBase> Methods(IReadOnlyList<Assembly> assemblies)
    {
        var methods = new List<MethodBase>();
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
                if (!type.ContainsGenericParameters && !type.IsInterface)
                {
                    AddMethodsOf(type, methods);
                }
            }
        }
        return methods;
    }

    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only what the build kept is compiled; nothing is called.")]
    private static void AddMethodsOf(Type type, List<MethodBase> methods)
    {
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (Compilable(method))
            {
                methods.Add(method);
            }
        }
    }

    private static bool Compilable(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters
        && (method.Attributes & MethodAttributes.PinvokeImpl) == 0
        && (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;

    /// <summary>
    /// The generic instantiations the game's methods use (a subject of the game's own event, a list of its own structs),
    /// which no listing of the game's types holds: read from the calls and constructions in the methods' code, and
    /// from those instantiations' own code a few levels on.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only what the build kept is compiled; nothing is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only what the build kept is compiled; nothing is called.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only what the build kept is compiled; nothing is called.")]
    private static void AddInstantiations(List<MethodBase> roots, List<MethodBase> found, int levels, int limit)
    {
        var seen = new HashSet<MethodBase>(roots);
        var seenTypes = new HashSet<Type>();
        var wave = roots;
        for (var level = 0; level < levels && wave.Count > 0 && found.Count < limit; level++)
        {
            var next = new List<MethodBase>();
            foreach (var method in wave)
            {
                foreach (var callee in Callees(method))
                {
                    var type = callee.DeclaringType;
                    var generic = callee.IsGenericMethod || (type?.IsConstructedGenericType ?? false);
                    if (!generic || callee.ContainsGenericParameters || (type?.ContainsGenericParameters ?? true))
                    {
                        continue;
                    }
                    if (seen.Add(callee) && Compilable(callee))
                    {
                        found.Add(callee);
                        next.Add(callee);
                    }
                    // A constructed generic type runs its overrides through calls this code never names.
                    if (callee is ConstructorInfo && seenTypes.Add(type!))
                    {
                        var members = new List<MethodBase>();
                        AddMethodsOf(type!, members);
                        foreach (var member in members)
                        {
                            if (seen.Add(member))
                            {
                                found.Add(member);
                                next.Add(member);
                            }
                        }
                    }
                }
            }
            wave = next;
        }
    }

    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(static f => (OpCode)f.GetValue(null)!)
        .ToDictionary(static o => o.Value);

    /// <summary>The methods a method's code calls, constructs with or takes the address of.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only what the build kept is compiled; nothing is called.")]
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            yield break;
        }
        if (il is null)
        {
            yield break;
        }
        var typeArguments = method.DeclaringType is { IsGenericType: true } declaring ? declaring.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE && i < il.Length)
            {
                value = (short)(0xFE00 | il[i++]);
            }
            if (!OpCodesByValue.TryGetValue(value, out var op))
            {
                yield break;
            }
            switch (op.OperandType)
            {
                case OperandType.InlineMethod:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MethodBase? callee;
                    try
                    {
                        callee = method.Module.ResolveMethod(token, typeArguments, methodArguments);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or FileNotFoundException)
                    {
                        callee = null;
                    }
                    if (callee is not null)
                    {
                        yield return callee;
                    }
                    break;
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    var cases = BitConverter.ToInt32(il, i);
                    i += 4 + (4 * cases);
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }
}
