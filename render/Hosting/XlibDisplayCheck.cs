using System.Runtime.InteropServices;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Opens the display with Xlib the way the window layer will. An X server that answers but refuses this client (no
/// authorisation cookie, say) makes the window layer fail and Raylib go on with no window and crash; this check turns
/// that into a message. The connection is kept until the window is open: an X server left with no client resets
/// itself, and a window opened during the reset fails. Without Xlib on the system the check is left to the window layer.
/// </summary>
internal sealed unsafe class XlibDisplayCheck : IDisposable
{
    private nint _library;
    private nint _display;
    private readonly delegate* unmanaged<nint, int> _close;

    private XlibDisplayCheck(nint library, nint display, delegate* unmanaged<nint, int> close)
    {
        _library = library;
        _display = display;
        _close = close;
    }

    /// <summary>A connection to the display in DISPLAY to hold while the window opens (null with the problem when refused).</summary>
    public static XlibDisplayCheck? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var xlib)) return new XlibDisplayCheck(0, 0, null);
        if (!NativeLibrary.TryGetExport(xlib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(xlib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(xlib);
            return new XlibDisplayCheck(0, 0, null);
        }
        // Xlib must be told about threads before its first call; the window layer asks the same again.
        if (NativeLibrary.TryGetExport(xlib, "XInitThreads", out var initThreads)) ((delegate* unmanaged<int>)initThreads)();
        var display = ((delegate* unmanaged<nint, nint>)open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(xlib);
            problem = $"The X display {Environment.GetEnvironmentVariable("DISPLAY")} refused the connection: " +
                "this program may not use it (no authorisation: check XAUTHORITY or ~/.Xauthority).";
            return null;
        }
        return new XlibDisplayCheck(xlib, display, (delegate* unmanaged<nint, int>)close);
    }

    public void Dispose()
    {
        if (_display != 0) _close(_display);
        _display = 0;
        if (_library != 0) NativeLibrary.Free(_library);
        _library = 0;
    }
}
