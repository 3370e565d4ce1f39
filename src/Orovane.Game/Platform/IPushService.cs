namespace Orovane.Game.Platform;

/// <summary>How a notification that arrives while the game is in the foreground is shown.</summary>
public enum PushDisplay { None, InAppAlert, Notification }

/// <summary>The device's subscription: whether it can receive notifications and its subscriber id.</summary>
public readonly record struct PushSubscription(bool Subscribed, string SubscriberId);

/// <summary>
/// A notification the player opened. Its additional data is a text-keyed dictionary, kept in the
/// order the service delivers it; values are texts, numbers (long or double), booleans or null.
/// </summary>
public sealed class PushOpenedResult
{
    public PushOpenedResult(IReadOnlyList<KeyValuePair<string, object?>>? additionalData) =>
        AdditionalData = additionalData ?? Array.Empty<KeyValuePair<string, object?>>();

    public IReadOnlyList<KeyValuePair<string, object?>> AdditionalData { get; }
}

/// <summary>
/// The push-notification service. Handlers and observers are called on the main thread.
/// A notification is described by an ordered dictionary: values are texts, numbers, lists of texts
/// or nested dictionaries of the same kind.
/// </summary>
public interface IPushService
{
    /// <summary>Starts initialisation with the application id and the handler for an opened notification.</summary>
    void StartInit(string appId, Action<PushOpenedResult> notificationOpened);

    /// <summary>Finishes initialisation; from here on opened notifications reach the handler.</summary>
    void EndInit();

    PushDisplay InFocusDisplaying { get; set; }

    void AddPermissionObserver(Action<string> observer);
    void AddSubscriptionObserver(Action<PushSubscription> observer);

    /// <summary>The permission status as the service names it ("Authorized", "Denied", ...).</summary>
    string PermissionStatus { get; }

    PushSubscription Subscription { get; }

    void SendTag(string name, string value);

    /// <summary>Posts a notification for later delivery; exactly one of the callbacks runs, with the service's answer.</summary>
    void PostNotification(IReadOnlyList<KeyValuePair<string, object>> notification, Action<string> onSuccess, Action<string> onFailure);
}

/// <summary>The registration both of the game's push set-ups make.</summary>
public static class PushRegistration
{
    /// <summary>
    /// Initialises the service with the application id and the opened-notification handler, shows nothing
    /// that arrives in the foreground, logs the permission and subscription changes, and returns (and logs)
    /// the current subscription.
    /// </summary>
    public static PushSubscription Register(this IPushService push, string appId, Action<PushOpenedResult> opened, ILog log)
    {
        push.StartInit(appId, opened);
        push.EndInit();
        push.InFocusDisplaying = PushDisplay.None;
        push.AddPermissionObserver(status => log.Info("ONESIGNAL PERMISSION " + status));
        push.AddSubscriptionObserver(s => log.Info("ONESIGNAL SUBSCRIPTION " + (s.Subscribed ? "True" : "False") + " " + s.SubscriberId));
        var state = push.Subscription;
        log.Info("ONESIGNAL subscribed " + (state.Subscribed ? "True" : "False"));
        log.Info("ONESIGNAL id " + state.SubscriberId);
        return state;
    }
}
