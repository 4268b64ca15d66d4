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
            if (FindOnPath("xdg-open") is not { } opener)
            {
                Log.Write("services: no xdg-open on PATH to open the browser with");
                return false;
            }
            // The address is one argument of xdg-open, never part of a shell command line.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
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

    /// <summary>
    /// The full path of an executable <paramref name="name"/> in an absolute folder of PATH (or of
    /// <paramref name="path"/>), else null. Relative and empty entries are skipped: a program planted in the
    /// working directory is never the one started.
    /// </summary>
    internal static string? FindOnPath(string name, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path) || name.Length == 0 || name.Contains('/') || name.Contains(Path.DirectorySeparatorChar)) return null;
        foreach (var entry in path.Split(Path.PathSeparator))
        {
            if (entry.Length == 0 || !Path.IsPathFullyQualified(entry)) continue;
            string candidate = Path.Combine(entry, name);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (!OperatingSystem.IsWindows()
                    && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
                    continue;
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    // raylib keeps the clipboard on the window, so this is only called from the main thread (game code runs there).
    public void SetText(string text)
    {
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.SetClipboardText(text);
    }
}
