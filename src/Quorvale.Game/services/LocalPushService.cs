// LocalPushService — the local push service: a posted notification comes back as an in-game toast at its send time.
using System.Globalization;
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class LocalPushService : IPushService
{
    public const string UserId = "local-player";
    public const string Token = "local-device";

    readonly HouseServices house;
    Action<string>? onOpened;

    public LocalPushService(HouseServices house) => this.house = house;

    public bool Initialized { get; private set; }
    public string AppId { get; private set; } = "";

    public void Initialize(string appId, Action<string> opened)
    {
        Initialized = true;
        AppId = appId;
        onOpened = opened;
    }

    /// <summary>The device has a token once the service has started.</summary>
    public void RequestIds(Action<string, string?> onIds) => onIds(UserId, Initialized ? Token : null);

    public void Post(IDictionary<string, object> request, Action<bool> onDone)
    {
        if (!TryRead(request, out string text, out bool forMe, out DateTime sendAt))
        {
            onDone(false);
            return;
        }
        if (forMe) house.Overlay.DeliverAt(text, sendAt);
        onDone(true);
    }

    /// <summary>The player opened a delivered notification.</summary>
    public void Opened(string text) => onOpened?.Invoke(text);

    /// <summary>Reads a notification request: the English text, whether it is for this device, and when to send it.</summary>
    public static bool TryRead(IDictionary<string, object> request, out string text, out bool forMe, out DateTime sendAt)
    {
        text = "";
        forMe = false;
        sendAt = DateTime.MinValue;
        if (!request.TryGetValue("contents", out var c) || c is not IDictionary<string, string> contents
            || !contents.TryGetValue("en", out var en) || string.IsNullOrEmpty(en))
        {
            Log.Write("push: a notification without an English text is refused");
            return false;
        }
        text = en;
        if (request.TryGetValue("include_player_ids", out var ids) && ids is IEnumerable<string> list)
            foreach (var id in list)
                if (id == UserId) forMe = true;
        if (request.TryGetValue("send_after", out var s) && s is string when)
        {
            // The sender writes the time in this device's culture, in universal time.
            if (DateTime.TryParseExact(when, "F", CultureInfo.CurrentCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t))
                sendAt = t;
            else Log.Write($"push: unreadable send time '{when}'; sending at once");
        }
        return true;
    }
}
