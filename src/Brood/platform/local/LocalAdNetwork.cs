using System.Text.Json;
using Brood.Platform.Local;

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

/// <summary>
/// An ad network on one machine. Our own ads (cards with the game's tips and a countdown), a rewarded video
/// that is available shortly after start-up and again a little after each showing, and an offerwall whose
/// earned credits are kept in the local cloud under the user id until a credit request collects them.
/// Operations that can fail are named for <see cref="faults"/>: "Init", "LoadInterstitial",
/// "ShowInterstitial", "RewardedVideo" (stays unavailable), "ShowRewardedVideo", "ShowOfferwall",
/// "GetOfferwallCredits".
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public readonly ServiceFaults faults;
    public float interstitialSeconds = 5f;
    public float rewardedVideoSeconds = 15f;

    /// <summary>Seconds after a rewarded video closes until the next one is available.</summary>
    public float rewardedReloadSeconds = 3f;

    public static readonly AdPlacement revivePlacement = new("Revive", 1);

    public static readonly Offer[] defaultOffers =
    [
        new("Follow the hen on her morning walk", 25),
        new("Try the feather-duster challenge", 50),
        new("Rate the coop of the week", 100),
    ];

    static readonly string[] tips =
    [
        "Call your chicks to make them wait before a moving platform.",
        "Every cookie counts: eat them all for the best score.",
        "Turn the camera a quarter: something shiny may be hiding.",
        "Keys open cages. Cages hold chicks. Chicks must come home.",
        "Barrels roll on rails: wait for the gap, then run.",
    ];

    readonly LocalCloud cloud;
    readonly List<Action> events = new(16);
    readonly List<Action> delivering = new(16);
    readonly List<(float due, Action action)> timers = new(8);
    float clock;
    int tipIndex;
    bool initialized, interstitialLoading, interstitialReady, rewardedAvailable, offerwallAvailable;
    string? userId;

    public bool clientSideCallbacks { get; private set; }
    public bool tracksNetworkState { get; private set; }
    public bool consent { get; private set; }
    public bool paused { get; private set; }
    public string? appKey { get; private set; }
    public AdOverlay? overlay { get; private set; }

    public event Action<AdOverlay>? overlayShown;
    public event Action? SdkInitializationCompleted;
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action? RewardedVideoAdClosed;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;
    public event Action? OfferwallClosed;
    public event Action? OfferwallOpened;
    public event Action<AdError>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallAdCredited;
    public event Action<AdError>? GetOfferwallCreditsFailed;
    public event Action<bool>? OfferwallAvailable;

    public LocalAdNetwork(LocalCloud cloud, float delaySeconds = 1f)
    {
        this.cloud = cloud;
        faults = new ServiceFaults(delaySeconds);
    }

    public void SetClientSideCallbacks(bool enabled) => clientSideCallbacks = enabled;
    public void ShouldTrackNetworkState(bool track) => tracksNetworkState = track;
    public void SetConsent(bool value) => consent = value;

    public void SetUserId(string id) => userId = LocalCloud.CheckId(id, "offerwall user id");

    public void OnApplicationPause(bool value) => paused = value;

    public void Init(string key)
    {
        if (initialized) return;
        appKey = key;
        After(faults.delaySeconds, () =>
        {
            if (faults.Fails("Init", out _)) return; // start-up never completes: nothing is ever offered
            initialized = true;
            rewardedAvailable = !faults.Fails("RewardedVideo", out _);
            offerwallAvailable = true;
            Queue(() => SdkInitializationCompleted?.Invoke());
            if (rewardedAvailable) Queue(() => RewardedVideoAvailabilityChanged?.Invoke(true));
            Queue(() => OfferwallAvailable?.Invoke(true));
        });
    }

    public bool IsRewardedVideoAvailable() => initialized && rewardedAvailable;
    public bool IsOfferwallAvailable() => initialized && offerwallAvailable;
    public bool IsInterstitialReady() => initialized && interstitialReady;

    public void LoadInterstitial()
    {
        if (interstitialLoading || interstitialReady) return;
        if (!initialized)
        {
            Queue(() => InterstitialAdLoadFailed?.Invoke(new AdError(508, "Interstitial - load failed: the network is not initialized")));
            return;
        }
        interstitialLoading = true;
        After(faults.delaySeconds, () =>
        {
            interstitialLoading = false;
            if (faults.Fails("LoadInterstitial", out Exception? e))
            {
                Queue(() => InterstitialAdLoadFailed?.Invoke(new AdError(509, e?.Message ?? "No ads to show")));
                return;
            }
            interstitialReady = true;
            Queue(() => InterstitialAdReady?.Invoke());
        });
    }

    public void ShowInterstitial()
    {
        if (!interstitialReady || overlay != null || faults.Fails("ShowInterstitial", out _))
        {
            Queue(() => InterstitialAdShowFailed?.Invoke(new AdError(520, "Interstitial - show failed: no ad is ready")));
            return;
        }
        interstitialReady = false;
        AdOverlay ad = Open(AdKind.Interstitial, interstitialSeconds, Array.Empty<Offer>());
        ad.onClicked = _ => Queue(() => InterstitialAdClicked?.Invoke());
        ad.onClosed = _ => Closed(() => InterstitialAdClosed?.Invoke());
        Queue(() => InterstitialAdOpened?.Invoke());
        Queue(() => InterstitialAdShowSucceeded?.Invoke());
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable() || overlay != null || faults.Fails("ShowRewardedVideo", out _))
        {
            Queue(() => RewardedVideoAdShowFailed?.Invoke(new AdError(1023, "Rewarded video - show failed: no video is available")));
            return;
        }
        SetRewardedAvailable(false);
        AdOverlay ad = Open(AdKind.RewardedVideo, rewardedVideoSeconds, Array.Empty<Offer>());
        ad.onClicked = _ => Queue(() => RewardedVideoAdClicked?.Invoke(revivePlacement));
        ad.onEnded = _ =>
        {
            Queue(() => RewardedVideoAdEnded?.Invoke());
            Queue(() => RewardedVideoAdRewarded?.Invoke(revivePlacement));
        };
        ad.onClosed = closed =>
        {
            Closed(() => RewardedVideoAdClosed?.Invoke());
            After(rewardedReloadSeconds, () =>
            {
                if (!faults.Fails("RewardedVideo", out _)) SetRewardedAvailable(true);
            });
        };
        Queue(() => RewardedVideoAdOpened?.Invoke());
        Queue(() => RewardedVideoAdStarted?.Invoke());
    }

    public void ShowOfferwall()
    {
        if (!IsOfferwallAvailable() || overlay != null || faults.Fails("ShowOfferwall", out _))
        {
            Queue(() => OfferwallShowFailed?.Invoke(new AdError(1022, "Offerwall - show failed: the offerwall is not available")));
            return;
        }
        AdOverlay wall = Open(AdKind.Offerwall, 0f, defaultOffers);
        wall.onOfferCompleted = offer => Credit(offer.credits);
        wall.onClosed = _ => Closed(() => OfferwallClosed?.Invoke());
        Queue(() => OfferwallOpened?.Invoke());
    }

    public void GetOfferwallCredits()
    {
        After(faults.delaySeconds, () =>
        {
            if (!initialized || userId == null || faults.Fails("GetOfferwallCredits", out _))
            {
                Queue(() => GetOfferwallCreditsFailed?.Invoke(new AdError(1020, "Offerwall - credits request failed")));
                return;
            }
            (int pending, int total) = ReadCredits();
            if (pending <= 0) return; // nothing new: the network stays silent
            WriteCredits(0, total);
            ReportCredits(pending, total);
        });
    }

    /// <summary>Queues a credit report as the network would send it (credits earned since the last report).</summary>
    public void ReportCredits(object credits, object totalCredits)
    {
        var map = new Dictionary<string, object>
        {
            ["credits"] = credits,
            ["totalCredits"] = totalCredits,
            ["totalCreditsFlag"] = false,
        };
        Queue(() => OfferwallAdCredited?.Invoke(map));
    }

    /// <summary>Adds credits earned by the player of this user id, for the next credit request.</summary>
    public void Credit(int credits)
    {
        if (credits <= 0 || userId == null) return;
        (int pending, int total) = ReadCredits();
        WriteCredits(pending + credits, total + credits);
    }

    public void Update(float unscaledDeltaTime)
    {
        clock += unscaledDeltaTime;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].due > clock) continue;
            Action a = timers[i].action;
            timers.RemoveAt(i--);
            a();
        }
        overlay?.Tick(unscaledDeltaTime);
        if (events.Count == 0) return;
        // Handlers may cause new events; those wait for the next frame.
        delivering.AddRange(events);
        events.Clear();
        for (int i = 0; i < delivering.Count; i++) delivering[i]();
        delivering.Clear();
    }

    AdOverlay Open(AdKind kind, float seconds, IReadOnlyList<Offer> offers)
    {
        var ad = new AdOverlay(kind, seconds, tips[tipIndex++ % tips.Length], offers)
        {
            // With no screen to draw the ad, it runs by itself.
            selfRunning = overlayShown == null,
        };
        overlay = ad;
        overlayShown?.Invoke(ad);
        return ad;
    }

    void Closed(Action raise)
    {
        overlay = null;
        Queue(raise);
    }

    void SetRewardedAvailable(bool value)
    {
        if (rewardedAvailable == value) return;
        rewardedAvailable = value;
        Queue(() => RewardedVideoAvailabilityChanged?.Invoke(value));
    }

    void Queue(Action raise) => events.Add(raise);

    void After(float seconds, Action action) => timers.Add((clock + seconds, action));

    string CreditsPath() => cloud.PathOf("offerwall", userId!);

    (int pending, int total) ReadCredits()
    {
        string? text = AtomicText.Read(CreditsPath());
        if (text == null) return (0, 0);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            return (doc.RootElement.GetProperty("pending").GetInt32(), doc.RootElement.GetProperty("total").GetInt32());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            return (0, 0);
        }
    }

    void WriteCredits(int pending, int total)
        => AtomicText.Write(CreditsPath(), $"{{\"pending\":{pending},\"total\":{total}}}");
}
