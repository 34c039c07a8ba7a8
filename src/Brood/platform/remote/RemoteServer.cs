using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>An answer of the server: its status and its JSON body (null when it sent none).</summary>
public sealed class ServerReply(HttpStatusCode status, JsonElement? body)
{
    public HttpStatusCode status { get; } = status;
    public JsonElement? body { get; } = body;
    public bool ok => (int)status is >= 200 and < 300;

    /// <summary>The fixed error code of a refusal ("session_expired", "stale_write", ...), or null.</summary>
    public string? error => body is { ValueKind: JsonValueKind.Object } b && b.TryGetProperty("error", out JsonElement e) &&
                            e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    public string Text(string name) => body is { ValueKind: JsonValueKind.Object } b && b.TryGetProperty(name, out JsonElement e) &&
                                       e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
}

/// <summary>
/// The game's link to its server: the address, the player's session while signed in, and JSON requests that
/// resume on the engine's thread. A request the server cannot answer (no connection, a timeout, a server error,
/// too many requests) fails with <see cref="RequestFailedException"/>; a refusal comes back as a reply. Session
/// tokens go only in the Authorization header, and never to another server than the one that gave them.
/// </summary>
public sealed class RemoteServer
{
    /// <summary>How long a request may take before it counts as failed.</summary>
    public TimeSpan timeout = TimeSpan.FromSeconds(10);

    public Uri address { get; }

    /// <summary>The signed-in player's session token, or null.</summary>
    internal string? sessionToken;

    /// <summary>The signed-in player's id, or null.</summary>
    internal string? playerId;

    readonly List<Task> inFlight = new(4);

    /// <summary>Raised when a player signs in, for the clients that resume work left over from an earlier run.</summary>
    internal event Action? signedIn;

    internal void RaiseSignedIn() => signedIn?.Invoke();

    // One client for the whole process: its connections are reused from request to request.
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public RemoteServer(Uri address)
    {
        this.address = address;
    }

    /// <summary>Whether a text names a server the game may send a session to: an absolute http or https address
    /// without credentials, query or fragment. Plain http is taken only for this machine, since tokens would
    /// cross the network readable.</summary>
    public static bool TryParseAddress(string? text, out Uri? address, out string? problem)
    {
        address = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            problem = $"'{text}' is not an address such as https://brood.example.org or http://127.0.0.1:5000.";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            problem = $"'{text}' is not an http or https address.";
        else if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            problem = $"'{text}' may not carry a user name, a query or a fragment.";
        else if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            problem = $"'{text}' is plain http to another machine; use https (plain http is only for a server on this machine).";
        if (problem != null) return false;
        string path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        address = new UriBuilder(uri) { Path = path }.Uri;
        return true;
    }

    /// <summary>The network parts of the requests under way, for tests that wait for the server's answers rather
    /// than a clock.</summary>
    public Task[] Pending()
    {
        inFlight.RemoveAll(static t => t.IsCompleted);
        return inFlight.ToArray();
    }

    /// <summary>Requests sent whose answer the engine's thread has not taken in yet: it may still be on its way
    /// to the thread's queue when <see cref="Pending"/> is already empty.</summary>
    public int awaitingAnswers { get; private set; }

    /// <summary>Sends a request; with <paramref name="authorized"/> it carries the session token (failing at once
    /// when there is none). The body, if any, is sent as JSON.</summary>
    public async Task<ServerReply> SendAsync(HttpMethod method, string path, object? body = null, bool authorized = false,
        string? token = null)
    {
        string? bearer = token ?? (authorized ? sessionToken : null);
        if (authorized && bearer == null) throw new RequestFailedException("The player is not signed in.");
        using var request = new HttpRequestMessage(method, new Uri(address, path));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (bearer != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body, json), Encoding.UTF8, "application/json");
        using var cancel = new CancellationTokenSource(timeout);
        HttpResponseMessage response;
        string text;
        awaitingAnswers++;
        inFlight.RemoveAll(static t => t.IsCompleted);
        try
        {
            Task<HttpResponseMessage> sending = client.SendAsync(request, cancel.Token);
            inFlight.Add(sending);
            response = await sending;
            Task<string> reading = response.Content.ReadAsStringAsync(cancel.Token);
            inFlight.Add(reading);
            text = await reading;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            throw new RequestFailedException(e is OperationCanceledException
                ? $"The server at {address} did not answer within {timeout.TotalSeconds:0} s."
                : $"The server at {address} can't be reached ({e.Message}).");
        }
        finally
        {
            awaitingAnswers--;
        }
        using (response)
        {
            int code = (int)response.StatusCode;
            if (code >= 500 || code == 429 || code == 408)
                throw new RequestFailedException($"The server at {address} failed the request ({code} {Describe(text)}).");
            JsonElement? parsed = null;
            if (text.Length > 0)
            {
                try
                {
                    using JsonDocument doc = JsonDocument.Parse(text);
                    parsed = doc.RootElement.Clone();
                }
                catch (JsonException)
                {
                    throw new RequestFailedException($"The server at {address} answered {code} with something that is not JSON.");
                }
            }
            return new ServerReply(response.StatusCode, parsed);
        }
    }

    static string Describe(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("message", out JsonElement m))
                return m.GetString() ?? "";
        }
        catch (JsonException)
        {
        }
        return "no explanation";
    }

    /// <summary>Throws the failure a refused request stands for, with the server's own sentence.</summary>
    internal RequestFailedException Refused(string what, ServerReply reply)
        => new($"The server refused {what} ({(int)reply.status} {reply.error ?? "without a reason"}: {reply.Text("message")}).");

    internal static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    /// <summary>Logs a warning once per kind of trouble until it clears, so a server that stays down does not fill
    /// the log with the same line at every save.</summary>
    internal void Warn(string kind, string message)
    {
        if (!warned.Add(kind)) return;
        Log.Warning(message);
    }

    internal void Cleared(string kind) => warned.Remove(kind);

    readonly HashSet<string> warned = new(StringComparer.Ordinal);
}
