// DisplayCheck — makes sure a window can open before raylib tries: its window library crashes the process on a
// display it cannot reach instead of returning an error.
using System.Runtime.InteropServices;

namespace Quorvale.Desktop;

internal static partial class DisplayCheck
{
    internal const string NoDisplayMessage =
        "quorvale: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run it on a desktop, or under xvfb-run -a";

    internal const string WaylandOnlyMessage =
        "quorvale: only a Wayland display is set (WAYLAND_DISPLAY without DISPLAY); the game needs an X display: enable XWayland so DISPLAY is set, or run it under xvfb-run -a";

    internal static string DeadDisplayMessage(string display) =>
        $"quorvale: the X display '{display}' cannot be opened (is the X server running, and may this user use it?)";

    internal const string NoX11Message =
        "quorvale: the X11 library (libX11.so.6) cannot be loaded; install it (e.g. the libx11-6 package)";

    /// <summary>What an X display answered: whether it opened, and its screen size (0 when not known).</summary>
    internal readonly record struct Probe(bool opened, bool libraryMissing, int width, int height);

    /// <summary>
    /// Null when a window can open, else the one line saying why not. <paramref name="probe"/> opens the X display
    /// named by DISPLAY; it is only asked when DISPLAY is set.
    /// </summary>
    internal static string? Problem(string? display, string? wayland, Func<Probe> probe, out int width, out int height)
    {
        width = height = 0;
        bool hasX = !string.IsNullOrEmpty(display);
        if (!hasX) return string.IsNullOrEmpty(wayland) ? NoDisplayMessage : WaylandOnlyMessage;
        var p = probe();
        if (p.libraryMissing) return NoX11Message;
        if (!p.opened) return DeadDisplayMessage(display!);
        width = p.width;
        height = p.height;
        return null;
    }

    /// <summary>The check for this machine; on systems without X there is nothing to check.</summary>
    internal static string? ForThisMachine(out int width, out int height)
    {
        width = height = 0;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            OpenX, out width, out height);
    }

    static Probe OpenX()
    {
        try
        {
            // A busy server can turn a connection away for a moment (many programs starting at once): a dead
            // display is one that stays shut for half a second.
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            for (int tries = 0; d == IntPtr.Zero && tries < 5; tries++)
            {
                Thread.Sleep(100);
                d = XOpenDisplay(IntPtr.Zero);
            }
            if (d == IntPtr.Zero) return new Probe(false, false, 0, 0);
            int screen = XDefaultScreen(d);
            var p = new Probe(true, false, XDisplayWidth(d, screen), XDisplayHeight(d, screen));
            XCloseDisplay(d);
            return p;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new Probe(false, true, 0, 0);
        }
    }

    const string X11 = "libX11.so.6";

    // A null name opens the display DISPLAY names, as every X program does.
    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(X11)] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport(X11)] private static partial int XDisplayHeight(IntPtr display, int screen);
}
