// DesktopServices — the outside services on a desktop: the system browser and the window's clipboard.
using System.Diagnostics;
using Quorvale.Platform;

namespace Quorvale.Desktop;

public sealed class DesktopServices : IUrlOpener, IClipboard
{
    /// <summary>Platform services wired to the desktop's browser and clipboard.</summary>
    public static PlatformServices Create()
    {
        var d = new DesktopServices();
        return new PlatformServices { UrlOpener = d, Clipboard = d };
    }

    public bool Open(string url)
    {
        // The services layer has already checked the address; check again, this is where it leaves the program.
        if (!PlatformServices.IsSafeAddress(url))
        {
            Log.Write($"services: refused to open '{url}'");
            return false;
        }
        try
        {
            // The address is one argument of xdg-open, never part of a shell command line.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Write($"services: could not open the browser ({e.Message})");
            return false;
        }
    }

    // raylib keeps the clipboard on the window, so this is only called from the main thread (game code runs there).
    public void SetText(string text)
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text);
    }
}
