using System.Globalization;
using System.Net.Sockets;

namespace Ripsaw.Render.Hosting;

/// <summary>
/// Makes sure an X server answers on $DISPLAY before the window layer tries: when it cannot open the display,
/// that layer goes on without a window and the process dies on a null graphics context instead of saying why.
/// Only the server's socket is tried (Xlib itself is left to the window layer, which wants to be its first user).
/// The connection must stay open until the window is: an X server with no clients left resets itself, and a
/// window opened during the reset fails.
/// </summary>
public static class DisplayProbe
{
    /// <summary>A connection to the X server on $DISPLAY (dispose it once the window is open), or null with the problem.</summary>
    public static IDisposable? Connect(out string? problem) => Connect(Environment.GetEnvironmentVariable("DISPLAY"), out problem);

    internal static IDisposable? Connect(string? display, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(display))
        {
            problem = "No X display: DISPLAY is unset (use --headless --frames N to run without a window).";
            return null;
        }
        var colon = display.LastIndexOf(':');
        var dot = colon < 0 ? -1 : display.IndexOf('.', colon);
        var numberText = colon < 0 ? "" : dot < 0 ? display[(colon + 1)..] : display[(colon + 1)..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number > 65535 - 6000)
        {
            problem = $"DISPLAY '{display}' is not an X display name such as :0.";
            return null;
        }
        var host = display[..colon];
        if (host.StartsWith('/')) return Nothing.Instance; // A launcher's socket path: left to the window layer.
        if (host.Length == 0 || host == "unix")
        {
            var path = $"/tmp/.X11-unix/X{number}";
            if ((TryUnix("\0" + path) ?? TryUnix(path)) is { } local) return local;
        }
        else
        {
            var tcp = new TcpClient();
            try
            {
                if (tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected) return tcp;
            }
            catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
            {
            }
            tcp.Dispose();
        }
        problem = $"Cannot open the X display {display}: no X server answers there.";
        return null;
    }

    private static Socket? TryUnix(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();

        public void Dispose()
        {
        }
    }
}
