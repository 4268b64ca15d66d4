// PlatformServices — the outside services the game reaches: opening addresses, the clipboard.
namespace Quorvale.Platform;

public interface IUrlOpener
{
    void Open(string url);
}

public class PlatformServices
{
    /// <summary>Addresses handed to the opener; tests read them.</summary>
    public readonly List<string> OpenedUrls = new();

    public IUrlOpener? UrlOpener { get; set; }

    public virtual void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpener?.Open(url);
    }
}
