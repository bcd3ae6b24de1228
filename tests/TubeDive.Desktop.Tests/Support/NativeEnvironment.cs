using System.Runtime.InteropServices;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// Sets an environment variable where native libraries see it too: .NET keeps its own copy of
/// the environment, and the window library reads the C one when it opens a window.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        int result = 0;
        if (OperatingSystem.IsLinux())
        {
            result = SetEnvGlibc(name, value, 1);
        }
        else if (OperatingSystem.IsMacOS())
        {
            result = SetEnv(name, value, 1);
        }

        if (result != 0)
        {
            throw new InvalidOperationException($"setenv({name}) failed.");
        }
    }

    // The versioned name: a plain "libc.so" may be the linker's text stub.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvGlibc(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
