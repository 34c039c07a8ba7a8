/*
 * Checks the weekly notification that pays coins: when it is scheduled, what the next start finds,
 * whether it pays, and in which language it speaks. The long test moves one clock forward and
 * restarts the game on the same folders, so each start meets the notification left by the one
 * before. Check logs the status it finds, and that status decides whether the player is paid.
 */
using Brood.Art;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Services;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Services;

public class NotificationsTests
{
    [Fact]
    public void The_weekly_notification_moves_a_week_ahead_at_every_start_and_pays_when_found_shown()
    {
        var now = new DateTime(2026, 5, 4, 18, 0, 0);
        // The lambda returns the captured variable, so assigning now moves the game's clock, and
        // every restart installs it again.
        using var f = new ServicesFixture(m =>
        {
            OutsideServices.now = () => now;
            UiContent.Register();
            ServiceScreens.Register();
        });

        // Plays one start and returns the notification then pending. Assert.Single also shows that
        // scheduling again replaces the old one and does not add a second.
        ScheduledNotification Start(string status)
        {
            f.data.Load();
            NotificationsManager.Instance!.Check();
            Assert.Contains("Notification status is " + status, f.Lines(LogLevel.Info));
            return Assert.Single(OutsideServices.notifications.List());
        }

        // First run: scheduled a week ahead, on the rewarding channel, with the permission asked for.
        ScheduledNotification first = Start("Unknown");
        Assert.Equal((7, "rewarding_notifications_channel", "Hey!", now.AddDays(7)), (first.id, first.channel, first.title, first.fireTime));
        Assert.True(OutsideServices.notifications.HasPermission(NotificationsManager.NotificationPermission));
        Assert.Contains(NotificationsManager.rewardingChannel, ((LocalNotificationCenter)OutsideServices.notifications).registeredChannels);
        Assert.Equal(0, f.data.playerData.coins);

        // A day later: still waiting, moved to a week after this start.
        now = now.AddDays(1);
        f.Restart();
        // Counted from the first start, the notification was due on day 7. This start on day 1
        // moves it to day 8.
        Assert.Equal(now.AddDays(7), Start("Scheduled").fireTime);
        Assert.Equal(0, f.data.playerData.coins);

        // Eight days away: it is shown; the start pays 50 coins with a pop-up and waits a week again.
        now = now.AddDays(8);
        // It is now day 9, past the due day 8, so the status is Delivered. The next one is due on
        // day 16.
        f.Restart();
        Assert.Equal(now.AddDays(7), Start("Delivered").fireTime);
        string[] lines = f.Lines(LogLevel.Info);
        Assert.True(Array.IndexOf(lines, "Resetting notification") < Array.IndexOf(lines, "Notifying reward to player"));
        Assert.Equal((50, 50), (f.data.playerData.coins, f.data.playerData.coinsSinceBeginning));
        Assert.Equal("+50", GameObject.Find("Reward Notification(Clone)")!.GetComponentInChildren<Text>()!.text);

        // Shown and swiped away: scheduled again without a reward.
        now = now.AddDays(8);
        ((LocalNotificationCenter)OutsideServices.notifications).Dismiss(7);
        // On day 17 the notification due on day 16 was shown but dismissed. The start cannot find
        // it, so the status is Unknown as on a first run, and the coins stay at 50.
        f.Restart();
        Start("Unknown");
        Assert.Equal(50, f.data.playerData.coins);

        // A platform that cannot tell changes nothing.
        now = now.AddDays(8);
        f.Restart();
        ((LocalNotificationCenter)OutsideServices.notifications).available = false;
        // Start is not used here because it also expects one notification in the list. The center
        // is made unavailable after Restart so that the setting applies to this run.
        f.data.Load();
        NotificationsManager.Instance!.Check();
        Assert.Contains("Notification status is Unavailable", f.Lines(LogLevel.Info));
        Assert.Equal(50, f.data.playerData.coins);
    }

    /// <summary>
    /// Korean expects the English text, which shows the fallback for a language without a
    /// translation.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "Sie haben gerade 50 Münzen erhalten. Spielen Sie jetzt, um sie zu erhalten!")]
    [InlineData(SystemLanguage.Korean, "You've just received 50 coins. Play now to get them!")]
    [InlineData(SystemLanguage.English, "You've just received 50 coins. Play now to get them!")]
    [InlineData(SystemLanguage.French, "Vous venez de recevoir 50 pièces. Jouez maintenant pour les obtenir !")]
    [InlineData(SystemLanguage.Japanese, "50枚のコインを受け取りました。今すぐプレイして手に入れましょう！")]
    [InlineData(SystemLanguage.Arabic, "لقد تلقيت للتو 50 عملة. العب الآن للحصول عليها!")]
    public void The_weekly_body_speaks_the_system_language(SystemLanguage language, string body)
    {
        using var host = new HeadlessHost();
        // The language is set before weeklyNotification is read, since the body depends on it.
        Application.languageOverride = language;
        Notification weekly = Notifications.weeklyNotification;
        // The id is the text "7" here and the number 7 once scheduled, so the two must stay in
        // step.
        Assert.Equal((body, "7", 50, true, TimeSpan.FromDays(7)), (weekly.body, weekly.id, weekly.reward, weekly.repeat, weekly.timeSpan));
    }

    /// <summary>
    /// The language part of the culture decides and the region does not matter: "de-AT" gives
    /// German, and "nb" counts as Norwegian.
    /// </summary>
    [Theory]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("ar-EG", SystemLanguage.Arabic)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    public void The_system_language_comes_from_the_culture(string culture, SystemLanguage language)
        => Assert.Equal(language, Application.LanguageFromCulture(new System.Globalization.CultureInfo(culture)));
}
