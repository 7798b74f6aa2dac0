using System.Runtime.InteropServices;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Finds out, before the window library tries, whether an X display can be reached: the library crashes
/// instead of failing when it cannot open one.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened as far as can be told, otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
            return "no display: DISPLAY is not set (run the game in a desktop session, or under Xvfb with DISPLAY pointing at it)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display '{name}' cannot be opened (is the X server running, and may this user connect to it?)";
            close(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
