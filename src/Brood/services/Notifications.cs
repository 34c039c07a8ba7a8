/*
 * Builds the content of the weekly coin reminder as an immutable value, in the system's language.
 * Reading weeklyNotification gets the language, has WeeklyBody make the text and packs it with the
 * reward and the delay. NotificationsManager.CheckWeekly takes that value, schedules or updates
 * the platform notification from it, and pays the reward when the status is Delivered. Nothing
 * here schedules or pays by itself.
 */
using Brood.Platform;
using Nest.Core;

namespace Brood.Services;

/// <summary>A local notification of the game: what it says, what it pays when found shown, and how far ahead
/// of now it is scheduled.</summary>
public readonly struct Notification
{
    /// <summary>
    /// Must be text that parses as an integer: CheckWeekly passes it to int.Parse and uses the
    /// result to query, update and cancel the notification, so a changed id no longer finds one
    /// scheduled under the old id.
    /// </summary>
    public readonly string id;
    public readonly string title;
    public readonly string body;
    public readonly int reward;
    public readonly bool repeat;
    /// <summary>
    /// A delay, not a date: CheckWeekly adds it to the current time, so each check moves the due
    /// time on.
    /// </summary>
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
    /// <summary>
    /// Feeds both the amount named in the body and the coins paid, which keeps the two equal within
    /// one built value.
    /// </summary>
    public static readonly int weeklyNotificationReward = 50;

    /// <summary>The weekly body in the system's language, with the reward in it.</summary>
    public static string weeklyNotificationBody => WeeklyBody(OutsideServices.language.language);

    /// <summary>
    /// Built anew on each read, so the body follows the language at that moment.
    /// </summary>
    public static Notification weeklyNotification
        => new("7", "Hey!", weeklyNotificationBody, weeklyNotificationReward, true, TimeSpan.FromDays(7));

    public static string WeeklyBody(SystemLanguage language)
    {
        int n = weeklyNotificationReward;
        // A language without its own arm gets the English text; with a reward of 50 that reads
        // "You've just received 50 coins."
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
