using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Nest.Core;

namespace Brood.Services;

/// <summary>
/// Keeps the weekly notification a week ahead: every start moves it, so it only shows when the player stayed
/// away for seven days; a start that finds it shown pays its coins.
/// </summary>
public class NotificationsManager : Singleton<NotificationsManager>
{
    public static readonly string rewardingNotificationsChannelId = "rewarding_notifications_channel";
    public const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";

    /// <summary>Platform importance "default", level 3 of 0 to 4.</summary>
    const int DefaultImportance = 3;

    /// <summary>Lock-screen visibility "public": the whole notification shows on the lock screen.</summary>
    const int PublicVisibility = 1;

    public static readonly NotificationChannel rewardingChannel = new(
        rewardingNotificationsChannelId,
        "Rewarding Notifications Channel",
        "Notification channel for notifications that reward the player for playing when they're called to.",
        DefaultImportance, canBypassDnd: false, canShowBadge: true, enableLights: true, enableVibration: true,
        lockScreenVisibility: PublicVisibility);

    /// <summary>Asks for the permission, registers the channel and runs the weekly check; once per run, from the
    /// introduction, after the data is loaded.</summary>
    public void Check()
    {
        INotificationCenter center = OutsideServices.notifications;
        if (center.Initialize() && !center.HasPermission(NotificationPermission)) center.RequestPermission(NotificationPermission);
        center.RegisterChannel(rewardingChannel);
        CheckWeekly(center);
    }

    void CheckWeekly(INotificationCenter center)
    {
        Notification weekly = Notifications.weeklyNotification;
        var notification = new PlatformNotification(weekly.title, weekly.body, OutsideServices.now() + weekly.timeSpan);
        int id = int.Parse(weekly.id, System.Globalization.CultureInfo.InvariantCulture);

        NotificationStatus status = center.GetStatus(id);
        Log.Info("Notification status is " + status);
        switch (status)
        {
            case NotificationStatus.Unknown:
                center.Schedule(notification, rewardingNotificationsChannelId, id);
                break;
            case NotificationStatus.Scheduled:
                center.Update(id, notification, rewardingNotificationsChannelId);
                break;
            case NotificationStatus.Delivered:
                Log.Info("Resetting notification");
                center.Cancel(id);
                center.Schedule(notification, rewardingNotificationsChannelId, id);
                Log.Info("Notifying reward to player");
                DataManager.Instance?.AddCoins(weekly.reward);
                ServiceTemplates.ShowReward(weekly.reward);
                break;
        }
    }
}
