/*
 * Makes a trial connection to the X server through a libX11 loaded at run time and closes it
 * again, so a failure comes back as false with a readable reason. Systems other than Linux and
 * FreeBSD pass untested.
 */
using System.Runtime.InteropServices;

namespace StationKeeper.Desktop.Rendering;

/// <summary>
/// Checks that a window can be opened before asking the window library, which does not survive a
/// missing display on Linux.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no X display is set (DISPLAY is empty)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openPtr) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closePtr))
        {
            reason = "the X11 client library has no XOpenDisplay";
            return false;
        }
        // The exports are bare addresses, so these casts must match the C signatures: a pointer in
        // and out for opening, a pointer in and an int out for closing.
        var open = (delegate* unmanaged<IntPtr, IntPtr>)openPtr;
        var close = (delegate* unmanaged<IntPtr, int>)closePtr;
        // A null name makes Xlib read DISPLAY itself, the variable checked above.
        var connection = open(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            reason = $"the X display '{display}' cannot be opened";
            return false;
        }
        close(connection);
        return true;
    }
}
