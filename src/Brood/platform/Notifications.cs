namespace Brood.Platform;

public enum NotificationStatus { Unavailable = -1, Unknown = 0, Scheduled = 1, Delivered = 2 }

/// <summary>A notification channel: how the notifications posted on it are presented.</summary>
public sealed record NotificationChannel(
    string id, string name, string description, int importance, bool canBypassDnd, bool canShowBadge,
    bool enableLights, bool enableVibration, int lockScreenVisibility);

/// <summary>What a notification shows and when.</summary>
public sealed record PlatformNotification(string title, string text, DateTime fireTime);

/// <summary>A notification the facility keeps.</summary>
public sealed record ScheduledNotification(int id, string channel, string title, string body, DateTime fireTime, bool dismissed);

/// <summary>The platform's local notifications.</summary>
public interface INotificationCenter
{
    /// <summary>True when notifications can be used.</summary>
    bool Initialize();

    bool HasPermission(string permission);
    void RequestPermission(string permission);
    void RegisterChannel(NotificationChannel channel);
    NotificationStatus GetStatus(int id);
    void Schedule(PlatformNotification notification, string channelId, int id);
    void Cancel(int id);
    void Update(int id, PlatformNotification notification, string channelId);
    IReadOnlyList<ScheduledNotification> List();
}
