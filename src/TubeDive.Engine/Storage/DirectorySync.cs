using System.Runtime.InteropServices;

namespace TubeDive.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk, so a file just renamed into it survives a power
/// cut. Only on Linux; elsewhere, or when the system refuses, it does nothing: the rename
/// itself has already happened and the data file was flushed before it.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;

    private static volatile bool _unavailable = !OperatingSystem.IsLinux();

    public static void Flush(string directory)
    {
        if (_unavailable)
        {
            return;
        }

        try
        {
            int fd = Open(directory, ReadOnly | OpenFlags());
            if (fd < 0)
            {
                return;
            }

            _ = FileSync(fd);
            _ = Close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _unavailable = true;
        }
    }

    // O_DIRECTORY | O_CLOEXEC. O_DIRECTORY differs between processor families; on one not
    // listed, a plain read-only open works on a directory too.
    private static int OpenFlags() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 or Architecture.RiscV64 or Architecture.LoongArch64
            or Architecture.S390x => 0x10000 | 0x80000,
        Architecture.Arm64 or Architecture.Arm or Architecture.Armv6 or Architecture.Ppc64le => 0x4000 | 0x80000,
        _ => 0,
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FileSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
