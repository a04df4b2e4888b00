using System.Globalization;
using System.Net.Sockets;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Makes sure an X server answers on $DISPLAY before the window layer tries: when it cannot open the display,
/// that layer goes on without a window and the process dies on a null graphics context instead of saying why.
/// Only the server's socket is tried (Xlib itself is left to the window layer, which wants to be its first user).
/// The game asks once, before its one window; window tests that open many windows in one process do not ask.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when an X server listens on $DISPLAY, else what is wrong, in one line.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"));

    internal static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display)) return "No X display: DISPLAY is unset (use --headless --frames N to run without a window).";
        var colon = display.LastIndexOf(':');
        var dot = colon < 0 ? -1 : display.IndexOf('.', colon);
        var numberText = colon < 0 ? "" : dot < 0 ? display[(colon + 1)..] : display[(colon + 1)..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 65535 - 6000)
        {
            return $"DISPLAY '{display}' is not an X display name such as :0.";
        }
        var host = display[..colon];
        if (host.StartsWith('/')) return null; // A launcher's socket path (macOS style): leave it to the window layer.
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                if (TryUnix("\0" + path) || TryUnix(path)) return null;
            }
            else
            {
                using var tcp = new TcpClient();
                if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected) return null;
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
        }
        return $"Cannot open the X display {display}: no X server answers there.";
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
