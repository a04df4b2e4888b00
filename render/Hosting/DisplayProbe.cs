using System.Runtime.InteropServices;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Makes sure the X display can be opened before the window layer tries: when it cannot, that layer goes on
/// without a window and the process dies on a null graphics context instead of saying why.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a window can be opened on $DISPLAY, else what is wrong, in one line.</summary>
    public static unsafe string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "No X display: DISPLAY is unset (use --headless --frames N to run without a window).";
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "The X client library (libX11.so.6) is not installed.";
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var connection = open(null);
            if (connection == IntPtr.Zero) return $"Cannot open the X display {display}.";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
