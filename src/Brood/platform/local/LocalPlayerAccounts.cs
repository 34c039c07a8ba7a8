using System.Text.Json;

namespace Brood.Platform.Local;

/// <summary>
/// Player accounts kept by the local cloud. The session token lives in the data folder (readable by its
/// owner only) and is renewed at every sign-in; a token the server no longer honours raises the
/// session-expired event and is removed, so the next start signs in afresh.
/// </summary>
public sealed class LocalPlayerAccounts : IPlayerAccounts
{
    public const string SessionFileName = "cloud_session.json";

    public readonly ServiceFaults faults;
    public TimeSpan sessionLifetime = TimeSpan.FromDays(365);

    readonly LocalCloud cloud;
    readonly string sessionPath;
    bool initialized;
    string? playerId;

    public event Action? SignedIn;
    public event Action<Exception>? SignInFailed;
    public event Action? SignedOut;
    public event Action? Expired;

    public LocalPlayerAccounts(LocalCloud cloud, string dataFolder, float delaySeconds = 0.3f)
    {
        this.cloud = cloud;
        sessionPath = Path.Combine(dataFolder, SessionFileName);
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
            string? token = ReadToken();
            string id;
            if (token == null)
            {
                id = cloud.CreatePlayer();
            }
            else
            {
                switch (cloud.CheckSession(token, out string? known))
                {
                    case LocalCloud.SessionState.Valid:
                        id = known!;
                        cloud.EndSession(token);
                        break;
                    case LocalCloud.SessionState.Expired:
                        cloud.EndSession(token);
                        DeleteToken();
                        Expired?.Invoke();
                        throw new AuthenticationException("The session has expired; sign in again.");
                    default:
                        DeleteToken();
                        throw new AuthenticationException("The stored session is not known to the server.");
                }
            }
            Complete(id);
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
            await faults.Pass("SignInWithGameServices", m => new RequestFailedException(m));
            string? account = string.IsNullOrEmpty(accessCode) ? null : cloud.RedeemAccessCode(accessCode);
            if (account == null) throw new AuthenticationException("The access code is not valid or was already used.");
            string? id = cloud.PlayerOfGameAccount(account);
            if (id == null)
            {
                id = cloud.CreatePlayer();
                cloud.LinkGameAccount(account, id);
            }
            string? old = ReadToken();
            if (old != null) cloud.EndSession(old);
            Complete(id);
        }
        catch (Exception e) when (e is AuthenticationException or RequestFailedException)
        {
            SignInFailed?.Invoke(e);
            throw;
        }
    }

    public void SignOut()
    {
        if (playerId == null) return;
        playerId = null;
        SignedOut?.Invoke();
    }

    void Complete(string id)
    {
        string token = cloud.NewSession(id, sessionLifetime);
        var record = new Dictionary<string, string> { ["playerId"] = id, ["sessionToken"] = token };
        AtomicText.Write(sessionPath, JsonSerializer.Serialize(record), ownerOnly: true);
        playerId = id;
        SignedIn?.Invoke();
    }

    void RequireInitialized()
    {
        if (!initialized) throw new InvalidOperationException("The account services are not initialized.");
    }

    string? ReadToken()
    {
        string? text;
        try
        {
            text = AtomicText.Read(sessionPath);
        }
        catch (IOException)
        {
            return null;
        }
        if (text == null) return null;
        try
        {
            var record = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            return record != null && record.TryGetValue("sessionToken", out string? t) && LocalCloud.IsValidId(t) ? t : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    void DeleteToken() => LocalCloud.TryDelete(sessionPath);
}
