namespace Brood.Platform;

/// <summary>A sign-in was refused (unknown or expired session, a bad access code).</summary>
public sealed class AuthenticationException(string message) : Exception(message);

/// <summary>A request to the servers failed (no connection, a server error).</summary>
public sealed class RequestFailedException(string message) : Exception(message);

/// <summary>The cloud player-account service.</summary>
public interface IPlayerAccounts
{
    Task InitializeAsync();

    event Action? SignedIn;
    event Action<Exception>? SignInFailed;
    event Action? SignedOut;
    event Action? Expired;

    /// <summary>A session of an earlier sign-in is stored on this device.</summary>
    bool SessionTokenExists { get; }

    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id, or null.</summary>
    string? PlayerId { get; }

    /// <summary>Signs in with the stored session, or as a new anonymous player when there is none.</summary>
    Task SignInAnonymouslyAsync();

    /// <summary>Signs in the player of a game-services account with a server access code.</summary>
    Task SignInWithGameServicesAsync(string accessCode);

    void SignOut();
}
