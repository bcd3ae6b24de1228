using System.Reflection;
using System.Runtime.CompilerServices;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop;

/// <summary>
/// Compiles the game's code on a thread of its own while the loading screen shows, so the
/// first frame of a level or of the dive does not stop to compile what it runs for the first
/// time (its updates, fixed steps, physics and drawing code). Methods of generic types and
/// generic methods are left to the first call: they need their type arguments.
/// </summary>
internal sealed class CodeWarmup
{
    private readonly Thread _thread;
    private volatile bool _finished;
    private int _prepared;

    private CodeWarmup(IReadOnlyList<Assembly> assemblies, Action? exercise)
    {
        _thread = new Thread(() => Run(assemblies, exercise))
        {
            IsBackground = true,
            Name = "Code warm-up",
        };
    }

    /// <summary>Whether every method has been compiled (or skipped).</summary>
    public bool IsFinished => _finished;

    /// <summary>How many methods were compiled, once finished.</summary>
    public int PreparedCount => Volatile.Read(ref _prepared);

    /// <summary>What the exercise threw, if it did (the warm-up is only ever a head start: nothing else depends on it).</summary>
    public Exception? Fault { get; private set; }

    /// <summary>
    /// Starts compiling the methods of <paramref name="assemblies"/> in the background, then
    /// runs <paramref name="exercise"/> there (code that runs what compiling ahead cannot reach).
    /// </summary>
    public static CodeWarmup Start(IReadOnlyList<Assembly> assemblies, Action? exercise = null)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var warmup = new CodeWarmup(assemblies, exercise);
        warmup._thread.Start();
        return warmup;
    }

    /// <summary>Waits for the warm-up to end (tests, shutdown).</summary>
    public bool Wait(TimeSpan timeout) => _thread.Join(timeout);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private void Run(IReadOnlyList<Assembly> assemblies, Action? exercise)
    {
        try
        {
            PrepareAll(assemblies);
            exercise?.Invoke();
        }
        catch (Exception ex)
        {
            // Whatever goes wrong here costs only the head start; the game compiles as it goes.
            Fault = ex;
        }
        finally
        {
            _finished = true;
        }
    }

    private void PrepareAll(IReadOnlyList<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (MethodBase method in type.GetMethods(Declared))
                {
                    Prepare(method);
                }

                foreach (MethodBase constructor in type.GetConstructors(Declared))
                {
                    Prepare(constructor);
                }
            }
        }
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Interlocked.Increment(ref _prepared);
        }
        catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException)
        {
            // A method the runtime will not compile ahead is compiled at its first call, as before.
        }
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            Log.Warning($"Code warm-up skips types of {assembly.GetName().Name} that do not load: {ex.LoaderExceptions.FirstOrDefault()?.Message}");
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }
}
