using System.Security.Cryptography;
using System.Text.Json;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// Offerwall credits kept by the game's server for the signed-in player. Credits earned while the server
/// cannot take them wait in a file of the data folder and go up before the next collection, so no earned credit
/// is lost to a dropped connection. Every report and every collection carries a name kept in the data folder until
/// its answer arrives: one whose answer was lost is sent again by the same name, and the server counts a report
/// once and answers a collection with the same credits again, so nothing is lost or counted twice.
/// </summary>
public sealed class RemoteOfferwallCredits : IOfferwallCredits
{
    public const string UnsentFileName = "offerwall_unsent.json";
    public const string CollectingFileName = "offerwall_collecting.json";

    readonly RemoteServer server;
    readonly string unsentPath, collectingPath;
    // One report and one collection at a time: two sent under one name would be answered as one.
    readonly SemaphoreSlim reporting = new(1, 1), collecting = new(1, 1);

    public RemoteOfferwallCredits(RemoteServer server, string dataFolder)
    {
        this.server = server;
        unsentPath = Path.Combine(dataFolder, UnsentFileName);
        collectingPath = Path.Combine(dataFolder, CollectingFileName);
    }

    /// <summary>Credits earned and not yet taken by the server.</summary>
    public int unsent
    {
        get
        {
            Unsent u = ReadUnsent();
            return u.credits + u.reported;
        }
    }

    /// <summary>What waits to go up: credits earned since the last report, and the report on its way (its name and
    /// credits) whose answer has not come.</summary>
    readonly record struct Unsent(int credits, string? report, int reported);

    public async Task CreditAsync(int credits)
    {
        if (credits <= 0) return;
        Unsent u = ReadUnsent();
        WriteUnsent(u with { credits = u.credits + credits });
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

    /// <summary>Sends the report on its way again, or makes one of the credits waiting.</summary>
    async Task Flush()
    {
        await reporting.WaitAsync();
        try
        {
            Unsent u = ReadUnsent();
            if (u.report == null)
            {
                if (u.credits <= 0) return;
                u = new Unsent(0, NewName(), u.credits);
                WriteUnsent(u);
            }
            ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/offerwall/credits", new { credits = u.reported, report = u.report },
                authorized: true);
            if (!reply.ok) throw server.Refused("the offerwall credits", reply);
            // Credits earned while the report travelled stay for the next one.
            WriteUnsent(ReadUnsent() with { report = null, reported = 0 });
            server.Cleared("credits");
        }
        finally
        {
            reporting.Release();
        }
    }

    static string NewName() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static int Number(ServerReply reply, string name)
        => reply.body?.TryGetProperty(name, out JsonElement e) == true && e.TryGetInt64(out long v) ? (int)Math.Clamp(v, 0, int.MaxValue) : 0;

    static string? Name(JsonElement record, string member)
        => record.TryGetProperty(member, out JsonElement e) && e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 and <= 64 } name
            ? name : null;

    static int Count(JsonElement record, string member)
        => record.TryGetProperty(member, out JsonElement e) && e.TryGetInt32(out int n) && n > 0 ? n : 0;

    Unsent ReadUnsent()
    {
        const string What = "The file of unsent offerwall credits", Fallback = "no credits wait";
        if (SafeFile.Read(unsentPath, What, Fallback, message => Log.Error(message), out byte[] content) != FileState.Read) return default;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            JsonElement r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) throw new JsonException("not a record");
            string? report = Name(r, "report");
            return new Unsent(Count(r, "credits"), report, report == null ? 0 : Count(r, "reported"));
        }
        catch (JsonException e)
        {
            SafeFile.SetAside(unsentPath, What, e.Message, Fallback, message => Log.Error(message));
            return default;
        }
    }

    void WriteUnsent(Unsent u)
    {
        if (u.credits <= 0 && u.report == null)
        {
            if (File.Exists(unsentPath)) File.Delete(unsentPath);
            return;
        }
        AtomicFile.WriteAllBytes(unsentPath, JsonSerializer.SerializeToUtf8Bytes(new { u.credits, u.report, u.reported }));
    }

    /// <summary>A fresh collection name, stored before it is sent.</summary>
    string NewCollection()
    {
        string name = NewName();
        AtomicFile.WriteAllBytes(collectingPath, JsonSerializer.SerializeToUtf8Bytes(new { collection = name }));
        return name;
    }

    /// <summary>The name of a collection whose answer never arrived, if one was sent.</summary>
    string? ReadCollecting()
    {
        const string What = "The file of the unanswered offerwall collection", Fallback = "a new collection is asked for";
        if (SafeFile.Read(collectingPath, What, Fallback, message => Log.Error(message), out byte[] content) != FileState.Read) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(content);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? Name(doc.RootElement, "collection") : null;
        }
        catch (JsonException e)
        {
            SafeFile.SetAside(collectingPath, What, e.Message, Fallback, message => Log.Error(message));
            return null;
        }
    }
}
