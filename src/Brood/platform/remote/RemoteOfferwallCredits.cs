using System.Security.Cryptography;
using System.Text.Json;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// Offerwall credits kept by the game's server for the signed-in player. Credits earned while the server
/// cannot take them wait in a file of the data folder and go up before the next collection, so no earned credit
/// is lost to a dropped connection. A collection carries a name kept in the data folder until its answer
/// arrives, so one whose answer was lost is asked again by the same name and the server pays the same credits
/// again rather than none.
/// </summary>
public sealed class RemoteOfferwallCredits : IOfferwallCredits
{
    public const string UnsentFileName = "offerwall_unsent.json";
    public const string CollectingFileName = "offerwall_collecting.json";

    readonly RemoteServer server;
    readonly string unsentPath, collectingPath;

    public RemoteOfferwallCredits(RemoteServer server, string dataFolder)
    {
        this.server = server;
        unsentPath = Path.Combine(dataFolder, UnsentFileName);
        collectingPath = Path.Combine(dataFolder, CollectingFileName);
    }

    /// <summary>Credits earned and not yet taken by the server.</summary>
    public int unsent => ReadUnsent();

    public async Task CreditAsync(int credits)
    {
        if (credits <= 0) return;
        WriteUnsent(ReadUnsent() + credits);
        try
        {
            await Flush();
        }
        catch (RequestFailedException e)
        {
            server.Warn("credits", $"The offerwall credits wait to go up: {e.Message}");
        }
    }

    public async Task<(int credits, int total)> CollectAsync()
    {
        // One collection at a time: two asked under one name would both be paid its credits.
        await collecting.WaitAsync();
        try
        {
            await Flush();
            string collection = ReadCollecting() ?? NewCollection();
            ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", new { collection }, authorized: true);
            if (!reply.ok) throw server.Refused("collecting the offerwall credits", reply);
            if (File.Exists(collectingPath)) File.Delete(collectingPath);
            return (Number(reply, "credits"), Number(reply, "totalCredits"));
        }
        finally
        {
            collecting.Release();
        }
    }

    readonly SemaphoreSlim collecting = new(1, 1);

    /// <summary>A fresh collection name, stored before it is sent.</summary>
    string NewCollection()
    {
        string name = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        AtomicFile.WriteAllBytes(collectingPath, JsonSerializer.SerializeToUtf8Bytes(new { collection = name }));
        return name;
    }

    /// <summary>The name of a collection whose answer never arrived, if one was sent.</summary>
    string? ReadCollecting()
    {
        if (SafeFile.Read(collectingPath, "The file of the unanswered offerwall collection", "a new collection is asked for",
                message => Log.Error(message), out byte[] content) != FileState.Read)
            return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            return doc.RootElement.TryGetProperty("collection", out JsonElement c) && c.GetString() is { Length: > 0 and <= 64 } name ? name : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            SafeFile.SetAside(collectingPath, "The file of the unanswered offerwall collection", e.Message, "a new collection is asked for",
                message => Log.Error(message));
            return null;
        }
    }

    async Task Flush()
    {
        int waiting = ReadUnsent();
        if (waiting <= 0) return;
        ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/offerwall/credits", new { credits = waiting }, authorized: true);
        if (!reply.ok) throw server.Refused("the offerwall credits", reply);
        // Credits earned while the request travelled stay for the next time.
        WriteUnsent(ReadUnsent() - waiting);
        server.Cleared("credits");
    }

    static int Number(ServerReply reply, string name)
        => reply.body?.TryGetProperty(name, out JsonElement e) == true && e.TryGetInt64(out long v) ? (int)Math.Clamp(v, 0, int.MaxValue) : 0;

    int ReadUnsent()
    {
        if (SafeFile.Read(unsentPath, "The file of unsent offerwall credits", "no credits wait", message => Log.Error(message), out byte[] content) != FileState.Read)
            return 0;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            return doc.RootElement.TryGetProperty("credits", out JsonElement c) && c.TryGetInt32(out int n) && n > 0 ? n : 0;
        }
        catch (JsonException e)
        {
            SafeFile.SetAside(unsentPath, "The file of unsent offerwall credits", e.Message, "no credits wait", message => Log.Error(message));
            return 0;
        }
    }

    void WriteUnsent(int credits)
    {
        if (credits <= 0)
        {
            if (File.Exists(unsentPath)) File.Delete(unsentPath);
            return;
        }
        AtomicFile.WriteAllBytes(unsentPath, JsonSerializer.SerializeToUtf8Bytes(new { credits }));
    }
}
