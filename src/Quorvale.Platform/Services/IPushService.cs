// IPushService — the push-notification service: start-up, this device's ids, and posting a notification.
namespace Quorvale.Platform;

public interface IPushService
{
    void Initialize(string appId, Action<string> onOpened);
    /// <summary>Answers (userId, token); a null or empty token means the device has none.</summary>
    void RequestIds(Action<string, string?> onIds);
    void Post(IDictionary<string, object> request, Action<bool> onDone);
}
