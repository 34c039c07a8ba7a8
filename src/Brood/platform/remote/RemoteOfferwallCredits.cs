using System.Text.Json;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// Offerwall credits kept by the game's server for the signed-in player. Credits earned while the server
/// cannot take them wait in a file of the data folder and go up before the next collection, so no earned credit
/// is lost to a dropped connection.
/// </summary>
public sealed class RemoteOfferwallCredits : IOfferwallCredits
{
    public const string UnsentFileName = "offerwall_unsent.json";

    readonly RemoteServer server;
    readonly string unsentPath;

    public RemoteOfferwallCredits(RemoteServer server, string dataFolder)
    {
        this.server = server;
        unsentPath = Path.Combine(dataFolder, UnsentFileName);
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
        await Flush();
        ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/offerwall/credits/collect", authorized: true);
        if (!reply.ok) throw server.Refused("collecting the offerwall credits", reply);
        return (Number(reply, "credits"), Number(reply, "totalCredits"));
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
