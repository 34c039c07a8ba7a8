using Brood.Core;
using Brood.Data;
using Brood.Platform.Local;
using Brood.Platform;
using Nest.Core;

namespace Brood.Services;

/// <summary>A local notification of the game: what it says, what it pays when found shown, and how far ahead
/// of now it is scheduled.</summary>
public readonly struct Notification
{
    public readonly string id;
    public readonly string title;
    public readonly string body;
    public readonly int reward;
    public readonly bool repeat;
    public readonly TimeSpan timeSpan;

    public Notification(string id, string title, string body, int reward, bool repeat, TimeSpan timeSpan)
    {
        this.id = id;
        this.title = title;
        this.body = body;
        this.reward = reward;
        this.repeat = repeat;
        this.timeSpan = timeSpan;
    }
}

/// <summary>The game's notifications: the weekly one that tells the player coins are waiting.</summary>
public static class Notifications
{
    public static readonly int weeklyNotificationReward = 50;

    /// <summary>The weekly body in the system's language, with the reward in it.</summary>
    public static string weeklyNotificationBody => WeeklyBody(OutsideServices.language.language);

    public static Notification weeklyNotification
        => new("7", "Hey!", weeklyNotificationBody, weeklyNotificationReward, true, TimeSpan.FromDays(7));

    public static string WeeklyBody(SystemLanguage language)
    {
        int n = weeklyNotificationReward;
        return language switch
        {
            SystemLanguage.Arabic => "لقد تلقيت للتو " + n + " عملة. العب الآن للحصول عليها!",
            SystemLanguage.Danish => "Du har lige modtaget " + n + " mønter. Spil nu for at få dem!",
            SystemLanguage.Dutch => "Je hebt zojuist " + n + " munten ontvangen. Speel nu om ze te krijgen!",
            SystemLanguage.Finnish => "Olet juuri saanut " + n + " kolikkoa. Pelaa nyt saadaksesi ne!",
            SystemLanguage.French => "Vous venez de recevoir " + n + " pièces. Jouez maintenant pour les obtenir !",
            SystemLanguage.German => "Sie haben gerade " + n + " Münzen erhalten. Spielen Sie jetzt, um sie zu erhalten!",
            SystemLanguage.Italian => "Hai appena ricevuto " + n + " monete. Gioca ora per averle!",
            SystemLanguage.Japanese => n + "枚のコインを受け取りました。今すぐプレイして手に入れましょう！",
            SystemLanguage.Norwegian => "Du har nettopp mottatt " + n + " mynter. Spill nå for å få dem!",
            SystemLanguage.Portuguese => "Acabaste de receber " + n + " moedas. Joga agora para as receberes!",
            SystemLanguage.Russian => "Вы только что получили " + n + " монет. Играйте сейчас, чтобы их получить!",
            SystemLanguage.Spanish => "¡Acabas de recibir " + n + " monedas! ¡Juega ahora para conseguirlas!",
            SystemLanguage.Swedish => "Du har precis fått " + n + " mynt. Spela nu för att få dem!",
            SystemLanguage.Chinese => "你刚刚收到了" + n + "个硬币。现在玩游戏获取它们！",
            _ => "You've just received " + n + " coins. Play now to get them!",
        };
    }
}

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
