/*
 * Keeps scheduled notifications in a list looked up by id and mirrors that list, with the
 * permission flag, to a JSON file. The constructor loads the file once; from then on the list in
 * memory answers every question, and scheduling, cancelling, dismissing and granting permission
 * each rewrite the whole file. Nothing fires at the due time: GetStatus compares the stored fire
 * time with the clock whenever it is asked. Channels live in memory only and have to be registered
 * again in each run.
 */
using System.Globalization;
using System.Text.Json;
using Nest.Core;

namespace Brood.Platform.Local;

/// <summary>
/// Local notifications kept in the data folder ("notifications.json"). A notification whose fire time has
/// passed counts as shown until the player dismisses it; the status comes from the services' clock.
/// </summary>
public sealed class LocalNotificationCenter : INotificationCenter
{
    public const string FileName = "notifications.json";

    /// <summary>False makes the facility unusable: every status reads Unavailable.</summary>
    public bool available = true;

    /// <summary>Whether the user allows notifications; the desktop grants them when asked.</summary>
    public bool permissionGranted;

    readonly string path;
    readonly List<ScheduledNotification> notifications = new();
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);

    public LocalNotificationCenter(string dataFolder)
    {
        // The path has to be set before Read, which uses it.
        path = Path.Combine(dataFolder, FileName);
        Read();
    }

    /// <summary>
    /// A live view of the dictionary's values, so channels registered later show up in it.
    /// </summary>
    public IReadOnlyCollection<NotificationChannel> registeredChannels => channels.Values;

    public bool Initialize() => available;

    /// <summary>
    /// One flag answers for every permission name; the argument is not looked at.
    /// </summary>
    public bool HasPermission(string permission) => permissionGranted;

    public void RequestPermission(string permission)
    {
        permissionGranted = true;
        Write();
    }

    /// <summary>
    /// Registering an id again replaces the earlier channel.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel) => channels[channel.id] = channel;

    public NotificationStatus GetStatus(int id)
    {
        if (!available) return NotificationStatus.Unavailable;
        int i = IndexOf(id);
        // A dismissed notification reads the same as one that was never scheduled, though its
        // entry stays in the list.
        if (i < 0 || notifications[i].dismissed) return NotificationStatus.Unknown;
        // A fire time equal to the clock already counts as delivered: due at 10:00:00, it is
        // Scheduled at 09:59:59 and Delivered at 10:00:00.
        return notifications[i].fireTime > OutsideServices.now() ? NotificationStatus.Scheduled : NotificationStatus.Delivered;
    }

    public void Schedule(PlatformNotification notification, string channelId, int id)
    {
        if (!available) return;
        int i = IndexOf(id);
        // The new entry starts undismissed, so scheduling a dismissed id again brings it back.
        var entry = new ScheduledNotification(id, channelId, notification.title, notification.text, notification.fireTime, false);
        // Replacing in place keeps ids unique among scheduled entries and keeps their order in the
        // list.
        if (i >= 0) notifications[i] = entry;
        else notifications.Add(entry);
        Write();
    }

    public void Update(int id, PlatformNotification notification, string channelId)
    {
        // An unknown id is ignored rather than added; for a known one this is a full reschedule,
        // which also clears its dismissed mark.
        if (IndexOf(id) >= 0) Schedule(notification, channelId, id);
    }

    public void Cancel(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        // Unlike Dismiss, this takes the entry out, so it is gone from List and from the file as
        // well.
        notifications.RemoveAt(i);
        Write();
    }

    /// <summary>The player swipes a shown notification away.</summary>
    public void Dismiss(int id)
    {
        int i = IndexOf(id);
        if (i < 0) return;
        notifications[i] = notifications[i] with { dismissed = true };
        Write();
    }

    /// <summary>
    /// The array is a snapshot, so callers can cancel or schedule while they go through it.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> List() => notifications.ToArray();

    int IndexOf(int id)
    {
        for (int i = 0; i < notifications.Count; i++)
            if (notifications[i].id == id) return i;
        return -1;
    }

    void Write()
    {
        using var buffer = new MemoryStream();
        // The block ends before the buffer is read, because disposing the writer flushes what it
        // still holds.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("permissionGranted", permissionGranted);
            json.WriteStartArray("notifications");
            foreach (ScheduledNotification n in notifications)
            {
                json.WriteStartObject();
                json.WriteNumber("id", n.id);
                json.WriteString("channel", n.channel);
                json.WriteString("title", n.title);
                json.WriteString("body", n.body);
                // The "O" format keeps the full ticks and the kind of the time, and Read parses it
                // with RoundtripKind so both come back unchanged.
                json.WriteString("fireTime", n.fireTime.ToString("O", CultureInfo.InvariantCulture));
                json.WriteBoolean("dismissed", n.dismissed);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        try
        {
            AtomicText.Write(path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the change holds in memory for this run and reaches
            // the file with the next write that succeeds.
            Log.Warning($"The notifications could not be stored ({e.Message}).");
        }
    }

    void Read()
    {
        string? text;
        try
        {
            text = AtomicText.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The notifications could not be read ({e.Message}).");
            // The center then starts with no notifications and with the permission not granted,
            // the same state as when there is no file.
            return;
        }
        if (text == null) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            // Read ahead of the list, so a granted permission survives when an entry further on
            // turns out to be damaged.
            permissionGranted = root.GetProperty("permissionGranted").GetBoolean();
            foreach (JsonElement e in root.GetProperty("notifications").EnumerateArray())
            {
                notifications.Add(new ScheduledNotification(
                    e.GetProperty("id").GetInt32(), e.GetProperty("channel").GetString() ?? "",
                    e.GetProperty("title").GetString() ?? "", e.GetProperty("body").GetString() ?? "",
                    DateTime.Parse(e.GetProperty("fireTime").GetString() ?? "", CultureInfo.InvariantCulture,
                        DateTimeStyles.RoundtripKind),
                    e.GetProperty("dismissed").GetBoolean()));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Drops the entries added before the failure, so a damaged file never leaves a partly
            // loaded list.
            notifications.Clear();
            Log.Warning($"The notifications file could not be read ({e.Message}); no notification is scheduled.");
        }
    }
}
