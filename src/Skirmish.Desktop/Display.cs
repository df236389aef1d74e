using System.Net.Sockets;

namespace Skirmish.Desktop;

/// <summary>
/// Whether a window can open at all. The window library gives up on a missing or unreachable X display
/// with a warning and then crashes the process, so the display is looked for before it is asked.
/// </summary>
public static class Display
{
    public const string NO_DISPLAY = "cannot open a window: no display (use --headless, or start it from a graphical desktop)";

    public static bool Available(out string why)
    {
        why = "";
        // Elsewhere the window library finds the desktop itself.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            why = NO_DISPLAY;
            return false;
        }
        if (!Reachable(display))
        {
            why = $"cannot open a window: the display '{display}' does not answer (use --headless, or start it from a graphical desktop)";
            return false;
        }
        return true;
    }

    /// <summary>Connects to the X server of "host:number[.screen]": its local socket, or port 6000 + number of the host.</summary>
    static bool Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true; // a form we do not know: let the window library judge it
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], out int number) || number < 0) return true;
        if (host.Length == 0 || host == "unix")
        {
            var socket = $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(socket)) || Connects(new UnixDomainSocketEndPoint("\0" + socket));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException) { return false; }
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }
}
