using Brood.Storage;

namespace Brood.Platform.Local;

/// <summary>
/// Player accounts kept by the local cloud. The session token lives in the data folder (readable by its
/// owner only) and is renewed at every sign-in: the new session is stored, flushed, before the old one ends, so
/// that a crash at any moment leaves a stored session the server honours. A token the server no longer honours
/// raises the session-expired event and is removed, so the next start signs in afresh; a session file that
/// cannot be read is set aside like any damaged file.
/// </summary>
public sealed class LocalPlayerAccounts : IPlayerAccounts
{
    public const string SessionFileName = "cloud_session.json";

    public readonly ServiceFaults faults;
    public TimeSpan sessionLifetime = TimeSpan.FromDays(365);

    readonly LocalCloud cloud;
    readonly string dataFolder;
    readonly SessionFile session;
    bool initialized;
    string? playerId;

    // The stored token, read once a run: the file is looked at on every question, and a damaged or unreadable
    // one is reported once.
    string? token;
    bool tokenRead;

    public event Action? SignedIn;
    public event Action<Exception>? SignInFailed;
    public event Action? SignedOut;
    public event Action? Expired;

    public LocalPlayerAccounts(LocalCloud cloud, string dataFolder, float delaySeconds = 0.3f)
    {
        this.cloud = cloud;
        this.dataFolder = dataFolder;
        session = new SessionFile(Path.Combine(dataFolder, SessionFileName));
        faults = new ServiceFaults(delaySeconds);
    }

    public bool SessionTokenExists => ReadToken() != null;
    public bool IsSignedIn => playerId != null;
    public string? PlayerId => playerId;

    public async Task InitializeAsync()
    {
        await faults.Pass("Initialize", m => new RequestFailedException(m));
        initialized = true;
    }

    public async Task SignInAnonymouslyAsync()
    {
        RequireInitialized();
        try
        {
            await faults.Pass("SignInAnonymously", m => new RequestFailedException(m));
            string? stored = ReadToken();
            string id;
            if (stored == null)
            {
                id = cloud.CreatePlayer();
            }
            else
            {
                switch (cloud.CheckSession(stored, out string? known))
                {
                    case LocalCloud.SessionState.Valid:
                        id = known!;
                        break;
                    case LocalCloud.SessionState.Expired:
                        cloud.EndSession(stored);
                        DeleteToken();
                        Expired?.Invoke();
                        throw new AuthenticationException("The session has expired; sign in again.");
                    default:
                        // A token the server never gave (damaged, or from a server that lost it) is kept for a look.
                        throw new AuthenticationException("The stored session is not known to the server; " + SetTokenAside());
                }
            }
            Complete(id, stored);
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            SignInFailed?.Invoke(e);
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The server's own files failed it: to the game, a request that failed.
            var failure = new RequestFailedException("The account server failed: " + e.Message);
            SignInFailed?.Invoke(failure);
            throw failure;
        }
    }

    public async Task SignInWithGameServicesAsync(string accessCode)
    {
        RequireInitialized();
        try
        {
            await faults.Pass("SignInWithGameServices", m => new RequestFailedException(m));
            string? account = string.IsNullOrEmpty(accessCode) ? null : cloud.RedeemAccessCode(accessCode);
            if (account == null) throw new AuthenticationException("The access code is not valid or was already used.");
            string id = cloud.PlayerForGameAccount(account);
            Complete(id, ReadToken());
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            SignInFailed?.Invoke(e);
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The server's own files failed it: to the game, a request that failed.
            var failure = new RequestFailedException("The account server failed: " + e.Message);
            SignInFailed?.Invoke(failure);
            throw failure;
        }
    }

    public void SignOut()
    {
        if (playerId == null) return;
        playerId = null;
        SignedOut?.Invoke();
    }

    /// <summary>Signs the player in with a new session. The old session ends only once the new one is stored;
    /// when it cannot be stored the new one ends instead, and the stored one stays the device's.</summary>
    void Complete(string id, string? oldToken)
    {
        string newToken = cloud.NewSession(id, sessionLifetime);
        if (StoreToken(id, newToken, oldToken != null))
        {
            if (oldToken != null) cloud.EndSession(oldToken);
            token = newToken;
        }
        else
        {
            cloud.EndSession(newToken);
        }
        playerId = id;
        SignedIn?.Invoke();
    }

    bool StoreToken(string id, string newToken, bool hasOld)
    {
        var record = new Dictionary<string, string> { ["playerId"] = id, ["sessionToken"] = newToken };
        return session.Write(record, hasOld, () =>
        {
            if (faults.Fails("StoreSession", out Exception? error)) throw error ?? new IOException("StoreSession failed (injected).");
        });
    }

    void RequireInitialized()
    {
        if (!initialized) throw new InvalidOperationException("The account services are not initialized.");
    }

    string? ReadToken()
    {
        if (!tokenRead)
        {
            token = ReadStoredToken();
            tokenRead = true;
        }
        return token;
    }

    string? ReadStoredToken()
    {
        if (session.Read() is not { } record) return null;
        if (record.TryGetValue("sessionToken", out string? t) && LocalCloud.IsValidId(t)) return t;
        session.SetAside("no session token");
        return null;
    }

    string SetTokenAside()
    {
        token = null;
        tokenRead = true;
        return session.MoveAside();
    }

    void DeleteToken()
    {
        session.Delete();
        token = null;
        tokenRead = true;
    }
}
