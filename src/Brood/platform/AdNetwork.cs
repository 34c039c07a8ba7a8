namespace Brood.Platform;

/// <summary>An error reported by the ad network: a code and a description.</summary>
public readonly record struct AdError(int code, string description);

/// <summary>The reward of a rewarded-video placement.</summary>
public readonly record struct AdPlacement(string rewardName, int rewardAmount);

public enum AdKind { Interstitial, RewardedVideo, Offerwall }

/// <summary>One offer of the offerwall.</summary>
public readonly record struct Offer(string title, int credits);

/// <summary>
/// A full-screen ad while it is on screen: what it shows, its countdown and the player's actions. The
/// interface draws it and calls <see cref="Close"/>; with no screen attached to the network, video ads play
/// to the end and close themselves and the offerwall closes at once, so the game never stays frozen.
/// </summary>
public sealed class AdOverlay
{
    public AdKind kind { get; }

    /// <summary>Length of the video in seconds (0 for the offerwall).</summary>
    public float duration { get; }

    public float elapsed { get; private set; }
    public float remaining => MathF.Max(0f, duration - elapsed);
    public bool watchedToEnd => elapsed >= duration;
    public bool isOpen { get; private set; } = true;

    /// <summary>Whether the screen offers its close button: an interstitial once its countdown is over, a rewarded
    /// video at any time (closing early forgoes the reward), the offerwall at any time.</summary>
    public bool canClose => kind != AdKind.Interstitial || watchedToEnd;

    /// <summary>A tip of the game shown on the ad's card.</summary>
    public string tip { get; }

    /// <summary>The offers of the offerwall (empty for videos).</summary>
    public IReadOnlyList<Offer> offers { get; }

    internal bool selfRunning;
    internal Action<AdOverlay>? onEnded, onClosed, onClicked;
    internal Action<Offer>? onOfferCompleted;

    internal AdOverlay(AdKind kind, float duration, string tip, IReadOnlyList<Offer> offers)
    {
        this.kind = kind;
        this.duration = duration;
        this.tip = tip;
        this.offers = offers;
    }

    /// <summary>The player closes the ad. A rewarded video closed before its end earns nothing.</summary>
    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        onClosed?.Invoke(this);
    }

    public void Click()
    {
        if (isOpen) onClicked?.Invoke(this);
    }

    /// <summary>The player completes an offer of the offerwall; its credits are reported on the next request.</summary>
    public void CompleteOffer(int index)
    {
        if (isOpen && kind == AdKind.Offerwall && (uint)index < (uint)offers.Count) onOfferCompleted?.Invoke(offers[index]);
    }

    internal void Tick(float dt)
    {
        if (!isOpen) return;
        bool wasRunning = !watchedToEnd;
        elapsed += dt;
        if (wasRunning && watchedToEnd) onEnded?.Invoke(this);
        if (selfRunning && watchedToEnd) Close();
    }
}

/// <summary>The ad-mediation service: interstitials, rewarded videos and the offerwall. Its events are queued
/// and handed to the game by <see cref="Update"/>, once per frame, also while the game is frozen.</summary>
public interface IAdNetwork
{
    void SetClientSideCallbacks(bool enabled);
    void ShouldTrackNetworkState(bool track);
    void SetConsent(bool consent);
    void SetUserId(string userId);
    void Init(string appKey);

    bool IsRewardedVideoAvailable();
    bool IsOfferwallAvailable();
    void GetOfferwallCredits();
    void OnApplicationPause(bool paused);
    bool IsInterstitialReady();
    void LoadInterstitial();
    void ShowInterstitial();
    void ShowRewardedVideo();
    void ShowOfferwall();

    /// <summary>Delivers queued events and runs the ad on screen; called every frame.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>The ad on screen, or null.</summary>
    AdOverlay? overlay { get; }

    /// <summary>Raised when an ad opens, for the screen that draws it.</summary>
    event Action<AdOverlay>? overlayShown;

    event Action? SdkInitializationCompleted;
    event Action? InterstitialAdReady;
    event Action<AdError>? InterstitialAdLoadFailed;
    event Action? InterstitialAdShowSucceeded;
    event Action<AdError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClicked;
    event Action? InterstitialAdOpened;
    event Action? InterstitialAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdOpened;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action? RewardedVideoAdClosed;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action<AdPlacement>? RewardedVideoAdClicked;
    event Action? OfferwallClosed;
    event Action? OfferwallOpened;
    event Action<AdError>? OfferwallShowFailed;
    event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;
    event Action<AdError>? GetOfferwallCreditsFailed;
    event Action<bool>? OfferwallAvailable;
}
