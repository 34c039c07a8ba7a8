namespace Brood.Platform;

/// <summary>Where the credits the player earns on the offerwall wait until a credit request collects them: the
/// ad network keeps them itself on one machine, the game's server keeps them for the player's account.</summary>
public interface IOfferwallCredits
{
    /// <summary>Adds credits the player earned; they are never lost to a failing connection.</summary>
    Task CreditAsync(int credits);

    /// <summary>The credits earned since the last collection (now paid out) and the total ever earned.</summary>
    Task<(int credits, int total)> CollectAsync();
}
