// PlatformServices — the outside services the game reaches: opening addresses, the clipboard, ads, push, game services.
namespace Quorvale.Platform;

/// <summary>Opens an address in the system browser (the desktop program supplies one).</summary>
public interface IUrlOpener
{
    /// <summary>False when no browser could be started.</summary>
    bool Open(string url);
}

/// <summary>Puts text on the system clipboard; called on the main thread only.</summary>
public interface IClipboard
{
    void SetText(string text);
}

public class PlatformServices
{
    /// <summary>Addresses handed to the opener; tests read them.</summary>
    public readonly List<string> OpenedUrls = new();

    /// <summary>The last text handed to <see cref="Share"/>; tests read it.</summary>
    public string? LastShared { get; private set; }

    public IUrlOpener? UrlOpener { get; set; }
    public IClipboard? Clipboard { get; set; }

    // Left null, each is filled with the game's own local stand-in when the game registers with a host.
    public IAdLayer? Ads { get; set; }
    public IVideoAdService? Video { get; set; }
    public IPushService? Push { get; set; }
    public IGameServices? Games { get; set; }

    /// <summary>The wall clock; the only one game and services code reads, so tests can move it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    // Only addresses the game ships in its configuration may leave the program.
    readonly HashSet<string> allowed = new(StringComparer.Ordinal);

    /// <summary>Lets an address through <see cref="OpenUrl"/>; refused unless it is a plain https address.</summary>
    public bool Allow(string url)
    {
        if (!IsSafeAddress(url))
        {
            Log.Write($"services: refused to allow '{url}' (not an https address)");
            return false;
        }
        allowed.Add(url);
        return true;
    }

    public bool IsAllowed(string url) => allowed.Contains(url);

    /// <summary>An absolute https address with a host and no user name or password in it.</summary>
    public static bool IsSafeAddress(string? url) =>
        url is not null
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0;

    /// <summary>Opens an allowed https address; anything else is refused with a log line. False when refused or no browser started.</summary>
    public virtual bool OpenUrl(string url)
    {
        if (!IsSafeAddress(url))
        {
            Log.Write($"services: refused to open '{url}' (not an https address)");
            return false;
        }
        if (!allowed.Contains(url))
        {
            Log.Write($"services: refused to open '{url}' (not a configured address)");
            return false;
        }
        OpenedUrls.Add(url);
        return UrlOpener is null || UrlOpener.Open(url);
    }

    /// <summary>Shares a title and an address by putting them on the clipboard; true when a clipboard took them.</summary>
    public virtual bool Share(string title, string url)
    {
        LastShared = title + " " + url;
        if (Clipboard is null) return false;
        Clipboard.SetText(LastShared);
        return true;
    }
}
