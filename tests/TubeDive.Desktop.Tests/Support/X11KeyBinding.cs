using System.Runtime.InteropServices;
using System.Text;

namespace TubeDive.Desktop.Tests.Support;

/// <summary>
/// Binds characters that no key of the X keyboard carries to spare key codes for as long as it
/// lives. xdotool types such a character by binding it for one keystroke and unbinding it at
/// once; a window that reads its key map a moment late (a busy machine) then sees an unbound key
/// and the character is lost. Bound beforehand, xdotool finds the keys already there.
/// </summary>
public sealed partial class X11KeyBinding : IDisposable
{
    private readonly IntPtr _display;
    private readonly List<int> _bound = new();

    public X11KeyBinding(string display, string characters)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open the X display {display} to bind keys.");
        }

        XDisplayKeycodes(_display, out int min, out int max);
        IntPtr map = XGetKeyboardMapping(_display, (byte)min, max - min + 1, out int perCode);
        try
        {
            var free = new Queue<int>();
            for (int code = max; code >= min; code--)
            {
                bool empty = true;
                for (int j = 0; j < perCode; j++)
                {
                    if (Marshal.ReadIntPtr(map, ((code - min) * perCode + j) * IntPtr.Size) != IntPtr.Zero)
                    {
                        empty = false;
                        break;
                    }
                }

                if (empty)
                {
                    free.Enqueue(code);
                }
            }

            foreach (Rune rune in characters.EnumerateRunes())
            {
                if (free.Count == 0)
                {
                    throw new InvalidOperationException("The X keyboard has no spare key code left to bind.");
                }

                int code = free.Dequeue();
                // Characters outside Latin-1 have the key symbol 0x01000000 + their code point.
                IntPtr[] syms = { (IntPtr)(0x01000000 + rune.Value), (IntPtr)(0x01000000 + rune.Value) };
                XChangeKeyboardMapping(_display, code, syms.Length, syms, 1);
                _bound.Add(code);
            }

            XSync(_display, false);
        }
        finally
        {
            XFree(map);
        }
    }

    public void Dispose()
    {
        IntPtr[] none = { IntPtr.Zero, IntPtr.Zero };
        foreach (int code in _bound)
        {
            XChangeKeyboardMapping(_display, code, none.Length, none, 1);
        }

        XSync(_display, false);
        XCloseDisplay(_display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayKeycodes(IntPtr display, out int min, out int max);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetKeyboardMapping(IntPtr display, byte first, int count, out int symsPerCode);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeKeyboardMapping(IntPtr display, int first, int symsPerCode, IntPtr[] syms, int count);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
