using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Opens a file for reading on Linux without waiting: for a regular file or a device this is an
/// ordinary open; a named pipe opens at once and reads as empty when no one writes to it.
/// </summary>
internal static partial class NonBlockingOpen
{
    // O_RDONLY, O_NONBLOCK and O_CLOEXEC: the same values on every processor family .NET runs Linux on.
    private const int ReadOnly = 0;
    private const int NonBlock = 0x800;
    private const int CloseOnExec = 0x80000;

    /// <summary>The open file, or null when the system refuses (missing, not allowed, …) or the call is unavailable.</summary>
    public static SafeFileHandle? OpenRead(string path)
    {
        try
        {
            int fd = Open(path, ReadOnly | NonBlock | CloseOnExec);
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
