using System.Runtime.InteropServices;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Asks Xlib to open the display the way the window layer will. An X server that answers but refuses this client (no
/// authorisation cookie, say) makes the window layer fail and Raylib go on with no window and crash; this check turns
/// that into a message. Without Xlib on the system the check is left to the window layer.
/// </summary>
internal static unsafe class XlibDisplayCheck
{
    /// <summary>Null when a client may open the display in DISPLAY (or Xlib is not there); else what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close)) return null;
            // Xlib must be told about threads before its first call; the window layer asks the same again.
            if (NativeLibrary.TryGetExport(xlib, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
            {
                return $"The X display {Environment.GetEnvironmentVariable("DISPLAY")} refused the connection: " +
                    "this program may not use it (no authorisation: check XAUTHORITY or ~/.Xauthority).";
            }
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(xlib);
        }
    }
}
