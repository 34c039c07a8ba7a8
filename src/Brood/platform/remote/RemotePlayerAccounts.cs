using System.Net;
using Brood.Platform.Local;
using Brood.Storage;
using Nest.Core;

namespace Brood.Platform.Remote;

/// <summary>
/// Player accounts kept by the game's server. The session lives in the data folder (readable by its owner
/// only), beside the address of the server that gave it, and is renewed at every sign-in: the new one is
/// stored before the old one is ended, so a crash at any moment leaves a session the server honours. When the
/// server cannot be reached, a stored session still signs the player in for this run: saves go on locally and
/// their uploads wait until the server answers.
/// </summary>
public sealed class RemotePlayerAccounts : IPlayerAccounts
{
    public const string SessionFileName = "server_session.json";

    readonly RemoteServer server;
    readonly string dataFolder;
    readonly SessionFile session;
    bool initialized;

    (string playerId, string token)? stored;
    bool storedRead;

    public event Action? SignedIn;
    public event Action<Exception>? SignInFailed;
    public event Action? SignedOut;
    public event Action? Expired;

    public RemotePlayerAccounts(RemoteServer server, string dataFolder)
    {
        this.server = server;
        this.dataFolder = dataFolder;
        session = new SessionFile(Path.Combine(dataFolder, SessionFileName));
    }

    public bool SessionTokenExists => ReadStored() != null;
    public bool IsSignedIn => server.playerId != null;
    public string? PlayerId => server.playerId;

    public Task InitializeAsync()
    {
        initialized = true;
        return Task.CompletedTask;
    }

    public async Task SignInAnonymouslyAsync()
    {
        RequireInitialized();
        try
        {
            if (ReadStored() is not { } old)
            {
                ServerReply created = await server.SendAsync(HttpMethod.Post, "v1/players");
                if (!created.ok) throw server.Refused("a new player", created);
                Complete(created, null);
                return;
            }
            ServerReply reply;
            try
            {
                reply = await server.SendAsync(HttpMethod.Post, "v1/sessions/renew", token: old.token);
            }
            catch (RequestFailedException e)
            {
                // The session was good when stored; the server says whether it still is once it answers again.
                Log.Warning($"{e.Message} The stored session signs player {old.playerId} in for this run; the cloud catches up once the server answers.");
                server.sessionToken = old.token;
                server.playerId = old.playerId;
                server.RaiseSignedIn();
                SignedIn?.Invoke();
                return;
            }
            if (reply.ok)
            {
                Complete(reply, old.token);
                return;
            }
            if (reply.status == HttpStatusCode.Unauthorized && reply.error == "session_expired")
            {
                DeleteStored();
                Expired?.Invoke();
                throw new AuthenticationException("The session has expired; sign in again.");
            }
            if (reply.status == HttpStatusCode.Unauthorized)
                throw new AuthenticationException("The stored session is not known to the server; " + SetStoredAside());
            throw server.Refused("the session", reply);
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            SignInFailed?.Invoke(e);
            throw;
        }
    }

    public async Task SignInWithGameServicesAsync(string accessCode)
    {
        RequireInitialized();
        try
        {
            if (string.IsNullOrEmpty(accessCode)) throw new AuthenticationException("The access code is not valid or was already used.");
            ServerReply reply = await server.SendAsync(HttpMethod.Post, "v1/sessions/access-code", new { accessCode });
            if (reply.status is HttpStatusCode.Unauthorized or HttpStatusCode.BadRequest)
                throw new AuthenticationException("The access code is not valid or was already used.");
            if (!reply.ok) throw server.Refused("the access code", reply);
            Complete(reply, ReadStored()?.token);
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            SignInFailed?.Invoke(e);
            throw;
        }
    }

    public void SignOut()
    {
        if (server.playerId == null) return;
        server.playerId = null;
        server.sessionToken = null;
        SignedOut?.Invoke();
    }

    /// <summary>Signs in with the session of the reply. The old session ends only once the new one is stored;
    /// when it cannot be stored, the new one serves this run and the stored one stays the device's.</summary>
    void Complete(ServerReply reply, string? oldToken)
    {
        string id = reply.Text("playerId"), token = reply.Text("sessionToken");
        if (!LocalCloud.IsValidId(id) || !LocalCloud.IsValidId(token))
            throw new RequestFailedException($"The server at {server.address} answered a sign-in without a usable session.");
        if (Store(id, token, oldToken != null) && oldToken != null)
            MainThread.Forget(EndQuietly(oldToken));
        server.sessionToken = token;
        server.playerId = id;
        server.RaiseSignedIn();
        SignedIn?.Invoke();
    }

    async Task EndQuietly(string token)
    {
        try
        {
            await server.SendAsync(HttpMethod.Delete, "v1/sessions/current", token: token);
        }
        catch (RequestFailedException)
        {
            // It runs out by itself.
        }
    }

    bool Store(string id, string token, bool hasOld)
    {
        var record = new Dictionary<string, string> { ["server"] = server.address.ToString(), ["playerId"] = id, ["sessionToken"] = token };
        if (!session.Write(record, hasOld)) return false;
        stored = (id, token);
        storedRead = true;
        return true;
    }

    void RequireInitialized()
    {
        if (!initialized) throw new InvalidOperationException("The account services are not initialized.");
    }

    (string playerId, string token)? ReadStored()
    {
        if (!storedRead)
        {
            stored = ReadStoredFile();
            storedRead = true;
        }
        return stored;
    }

    (string, string)? ReadStoredFile()
    {
        if (session.Read() is not { } record) return null;
        if (record.TryGetValue("sessionToken", out string? t) && record.TryGetValue("playerId", out string? p) &&
            record.TryGetValue("server", out string? s) && LocalCloud.IsValidId(p))
        {
            // A session of another server is never sent to this one.
            if (s != server.address.ToString())
            {
                Log.Info($"The stored session belongs to the server at {s}, not {server.address}; it is not used.");
                return null;
            }
            return (p, t);
        }
        session.SetAside("no session token");
        return null;
    }

    string SetStoredAside()
    {
        stored = null;
        storedRead = true;
        return session.MoveAside();
    }

    void DeleteStored()
    {
        session.Delete();
        stored = null;
        storedRead = true;
    }
}
