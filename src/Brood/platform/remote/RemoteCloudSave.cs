using System.Net;
using System.Text.Json;
using Brood.Data;
using Brood.Platform.Local;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// The player's cloud save slots on the game's server. Each slot has a version, and a write names the version
/// it replaces: the server refuses a write to a slot that moved on (another device saved), and then the save
/// times decide: an upload older than the cloud's copy is dropped, a newer one is sent again over it. Uploads
/// go one at a time in the order of the saves; one the server cannot take now waits and is tried again, later
/// and later, while the game plays on (the local saves, always written first, hold everything meanwhile). Saves
/// made while one waits replace its values, so what finally goes up is the latest of each slot. What is still
/// waiting is kept in the data folder too, and goes up after the next sign-in of the same player, also in a later
/// run.
/// </summary>
public sealed class RemoteCloudSave : ICloudSave
{
    public const string UnsentFileName = "cloud_unsent.json";

    public float firstRetrySeconds = 2f;
    public float longestRetrySeconds = 120f;

    readonly RemoteServer server;
    readonly string orderSlot;
    readonly string unsentPath;
    readonly Dictionary<string, long> versions = new(StringComparer.Ordinal);
    string? versionsOf;
    readonly Dictionary<string, string> pending = new(StringComparer.Ordinal);
    string? pendingOf;
    Task uploading = Task.CompletedTask;
    bool running;

    // The server failed the last try: what waits is kept in the data folder as it changes.
    bool retrying;

    /// <summary>Uploads the server took, and uploads dropped because the cloud held a newer save.</summary>
    public int uploaded { get; private set; }
    public int dropped { get; private set; }

    /// <summary>Nothing waits to go up.</summary>
    public bool isIdle => !running && pending.Count == 0;

    /// <param name="orderSlot">The slot holding the time of the save an upload comes from, which orders two
    /// copies when the server refuses one.</param>
    public RemoteCloudSave(RemoteServer server, string orderSlot, string dataFolder)
    {
        this.server = server;
        this.orderSlot = orderSlot;
        unsentPath = Path.Combine(dataFolder, UnsentFileName);
        server.signedIn += ResumeUnsent;
    }

    /// <summary>Takes up what an earlier run could not upload for the player now signed in.</summary>
    void ResumeUnsent()
    {
        string? player = server.playerId;
        if (player == null || !File.Exists(unsentPath)) return;
        if (SafeFile.Read(unsentPath, "The file of unsent cloud saves", "nothing is taken up", message => Log.Error(message), out byte[] content) != FileState.Read)
            return;
        Dictionary<string, string>? slots = null;
        string? owner = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            owner = doc.RootElement.GetProperty("playerId").GetString();
            slots = JsonSerializer.Deserialize<Dictionary<string, string>>(doc.RootElement.GetProperty("slots").GetRawText());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            SafeFile.SetAside(unsentPath, "The file of unsent cloud saves", e.Message, "nothing is taken up", message => Log.Error(message));
            return;
        }
        // Another player's saves stay where they are, for that player's next sign-in.
        if (owner != player || slots == null) return;
        var valid = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string value) in slots)
            if (LocalCloud.IsValidId(key) && value != null) valid[key] = value;
        if (valid.Count == 0) return;
        Log.Info("The cloud saves an earlier run could not upload go up now.");
        if (pendingOf != player)
        {
            pending.Clear();
            pendingOf = player;
        }
        // Saves of this run are newer than the file's.
        foreach ((string key, string value) in valid) pending.TryAdd(key, value);
        if (!running)
        {
            running = true;
            uploading = UploadQueue();
            MainThread.Forget(uploading);
        }
    }

    /// <summary>Queues the values for upload and returns the upload under way, which ends once the queue is
    /// empty; it never fails (failures are logged and retried).</summary>
    public Task SaveAsync(IReadOnlyDictionary<string, string> data)
    {
        string player = server.playerId ?? throw new RequestFailedException("The player is not signed in.");
        foreach ((string key, _) in data) LocalCloud.CheckId(key, "cloud save key");
        if (pendingOf != player)
        {
            pending.Clear();
            pendingOf = player;
        }
        foreach ((string key, string value) in data) pending[key] = value;
        if (retrying) KeepUnsent(player);
        if (!running)
        {
            running = true;
            uploading = UploadQueue();
        }
        return uploading;
    }

    public async Task<Dictionary<string, string>> LoadAsync(IReadOnlyCollection<string> keys)
    {
        string player = server.playerId ?? throw new RequestFailedException("The player is not signed in.");
        foreach (string key in keys) LocalCloud.CheckId(key, "cloud save key");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (keys.Count == 0) return result;
        ServerReply reply = await server.SendAsync(HttpMethod.Get, "v1/saves?slots=" + string.Join(',', keys), authorized: true);
        if (!reply.ok) throw server.Refused("loading the cloud save", reply);
        if (reply.body?.TryGetProperty("slots", out JsonElement slots) != true || slots.ValueKind != JsonValueKind.Object)
            throw new RequestFailedException($"The server at {server.address} sent a cloud save without its slots.");
        foreach (JsonProperty slot in slots.EnumerateObject())
        {
            if (slot.Value.ValueKind != JsonValueKind.Object || !slot.Value.TryGetProperty("value", out JsonElement value) ||
                value.ValueKind != JsonValueKind.String || !slot.Value.TryGetProperty("version", out JsonElement version) ||
                !version.TryGetInt64(out long v))
                throw new RequestFailedException($"The server at {server.address} sent a damaged cloud save slot.");
            result[slot.Name] = value.GetString()!;
            Remember(player, slot.Name, v);
        }
        return result;
    }

    async Task UploadQueue()
    {
        float wait = firstRetrySeconds;
        try
        {
            while (pending.Count > 0)
            {
                string player = pendingOf!;
                if (server.playerId != player)
                {
                    Log.Info("The player signed out before the cloud save went up; the local saves keep it, and the next save uploads it again.");
                    pending.Clear();
                    break;
                }
                var batch = new Dictionary<string, string>(pending, StringComparer.Ordinal);
                pending.Clear();
                try
                {
                    await Write(player, batch);
                    server.Cleared("upload");
                    wait = firstRetrySeconds;
                    retrying = false;
                    if (pending.Count == 0) DropUnsent();
                }
                catch (RequestFailedException e)
                {
                    // Values saved meanwhile are newer than the batch's: they stay.
                    foreach ((string key, string value) in batch) pending.TryAdd(key, value);
                    retrying = true;
                    KeepUnsent(player);
                    server.Warn("upload", $"The cloud save could not be uploaded: {e.Message} It is tried again, later and later, while the game plays on; the local saves hold everything.");
                    await MainThread.Wait(wait);
                    wait = MathF.Min(wait * 2f, longestRetrySeconds);
                }
            }
        }
        finally
        {
            running = false;
        }
    }

    /// <summary>Writes what waits to the data folder, so that a run that ends before the server answers again
    /// leaves it for the next one. Failing that, the local saves still hold it: the next save uploads it again.</summary>
    void KeepUnsent(string player)
    {
        try
        {
            byte[] text = JsonSerializer.SerializeToUtf8Bytes(new { playerId = player, slots = pending });
            AtomicFile.WriteAllBytes(unsentPath, text, ownerOnly: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            server.Warn("unsent", $"The cloud saves that wait could not be kept in {unsentPath} ({e.Message}); the next save uploads them again.");
        }
    }

    void DropUnsent()
    {
        try
        {
            if (File.Exists(unsentPath)) File.Delete(unsentPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            server.Warn("unsent", $"The file {unsentPath} could not be removed ({e.Message}).");
        }
    }

    async Task Write(string player, Dictionary<string, string> batch)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var slots = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach ((string key, string value) in batch) slots[key] = new { value, expectedVersion = Known(player, key) };
            ServerReply reply = await server.SendAsync(HttpMethod.Put, "v1/saves", new { slots }, authorized: true);
            if (reply.ok)
            {
                ReadVersions(player, reply);
                uploaded++;
                return;
            }
            if (reply.status == HttpStatusCode.Conflict)
            {
                ReadVersions(player, reply);
                if (batch.TryGetValue(orderSlot, out string? mine) && await CloudIsNewer(mine))
                {
                    Log.Info("The cloud holds a save newer than this upload (made on another device); the upload is dropped and the local saves keep it.");
                    dropped++;
                    return;
                }
                continue;
            }
            if (reply.status == HttpStatusCode.Unauthorized)
            {
                Log.Warning($"The server no longer honours the session ({reply.error}); the cloud save waits for the next sign-in, the local saves keep it.");
                return;
            }
            // A refusal of what was sent: sending it again would be refused again.
            Log.Error(server.Refused("the cloud save", reply).Message + " The local saves keep it.");
            return;
        }
        throw new RequestFailedException("Other devices kept writing the cloud save while this upload was sent.");
    }

    async Task<bool> CloudIsNewer(string mine)
    {
        Dictionary<string, string> cloud = await LoadAsync([orderSlot]);
        if (!cloud.TryGetValue(orderSlot, out string? theirs) || !SaveTime.TryParse(theirs, out DateTime cloudTime)) return false;
        return !SaveTime.TryParse(mine, out DateTime mineTime) || cloudTime >= mineTime;
    }

    long Known(string player, string slot)
    {
        if (versionsOf != player) return 0;
        return versions.TryGetValue(slot, out long v) ? v : 0;
    }

    void Remember(string player, string slot, long version)
    {
        if (versionsOf != player)
        {
            versions.Clear();
            versionsOf = player;
        }
        versions[slot] = version;
    }

    void ReadVersions(string player, ServerReply reply)
    {
        if (reply.body?.TryGetProperty("versions", out JsonElement found) != true || found.ValueKind != JsonValueKind.Object) return;
        foreach (JsonProperty p in found.EnumerateObject())
            if (p.Value.TryGetInt64(out long v)) Remember(player, p.Name, v);
    }
}
