using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// Has the runtime link every function of the window library and build its call stub now,
/// rather than on a first call that happens mid-measurement.
/// </summary>
/// <remarks>
/// Unoptimised code calls the window library inline; when the background compiler swaps in
/// optimised code, a call it leaves out of line goes through the function's stub instead, and
/// the runtime builds that stub on first use, allocating the library's name ("raylib", 40
/// bytes) on the calling thread. That is a one-off on the frame thread, not a frame
/// allocation, but when it lands depends on how busy the machine is.
/// </remarks>
public static class WindowLibraryStubs
{
    private static readonly Lazy<int> Prepared = new(PrepareAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Links the window library's functions once per process; returns how many were linked.</summary>
    public static int Prepare() => Prepared.Value;

    private static int PrepareAll()
    {
        int linked = 0;
        foreach (Type type in typeof(Raylib).Assembly.GetTypes())
        {
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (method.GetCustomAttribute<DllImportAttribute>()?.Value != Raylib.NativeLibName)
                {
                    continue;
                }

                try
                {
                    Marshal.Prelink(method);
                    linked++;
                }
                catch (EntryPointNotFoundException)
                {
                    // Declared by the binding but not exported by the bundled library; the
                    // game never calls these.
                }
            }
        }

        return linked;
    }
}
