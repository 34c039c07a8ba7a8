/*
 * Simulates an ad network inside the process, with the frame loop as its only clock. Requests put
 * actions in a timer list or an event queue, and Update moves time forward, runs the due timers,
 * ticks the open ad and then raises the queued events, so without Update calls no result arrives.
 * The interstitial, the rewarded video and the offerwall share one overlay slot, and a show
 * request made while it is taken is answered with a failure event. Init has to complete before
 * anything can be shown, and SetUserId has to be called before offerwall credits can be earned or
 * collected.
 */
using System.Text.Json;
using Nest.Core;

namespace Brood.Platform.Local;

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
    /// <summary>
    /// Each entry looks up its event's subscribers only when it runs, so a handler added after the
    /// call but before delivery is still told.
    /// </summary>
    readonly List<Action> events = new(16);
    readonly List<Action> delivering = new(16);
    /// <summary>
    /// Due times are points on the clock field, not remaining seconds. The list is unsorted, so
    /// Update scans all of it.
    /// </summary>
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

    /// <summary>Keeps the offerwall's credits somewhere else than the local cloud (the game's server), when set.</summary>
    public IOfferwallCredits? creditStore;

    public LocalAdNetwork(LocalCloud cloud, float delaySeconds = 1f)
    {
        this.cloud = cloud;
        faults = new ServiceFaults(delaySeconds);
    }

    public void SetClientSideCallbacks(bool enabled) => clientSideCallbacks = enabled;
    public void ShouldTrackNetworkState(bool track) => tracksNetworkState = track;
    public void SetConsent(bool value) => consent = value;

    /// <summary>
    /// The id becomes a file name in the local cloud, so an invalid one throws ArgumentException
    /// here and the earlier id stays in place.
    /// </summary>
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
            // Set directly rather than through SetRewardedAvailable, so that the completion event
            // is queued ahead of the availability event. When the fault strikes here no retry is
            // scheduled, because the reload timer is started only by a video that closes.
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
        // A repeated call raises no event of its own: either the load under way will answer, or an
        // ad is already waiting.
        if (interstitialLoading || interstitialReady) return;
        if (!initialized)
        {
            Queue(() => InterstitialAdLoadFailed?.Invoke(new AdError(508, "Interstitial - load failed: the network is not initialized")));
            return;
        }
        interstitialLoading = true;
        After(faults.delaySeconds, () =>
        {
            // Cleared before the fault check, so that a failed load can be followed by another
            // one.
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
        // A refusal leaves interstitialReady as it was, so an ad that was blocked by an open
        // overlay can still be shown later.
        if (!interstitialReady || overlay != null || faults.Fails("ShowInterstitial", out _))
        {
            Queue(() => InterstitialAdShowFailed?.Invoke(new AdError(520, "Interstitial - show failed: no ad is ready")));
            return;
        }
        // Showing uses the ad up; the next one needs another LoadInterstitial.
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
        // Queued before the opened event, so listeners hear that no video is available before they
        // hear that this one has opened.
        SetRewardedAvailable(false);
        AdOverlay ad = Open(AdKind.RewardedVideo, rewardedVideoSeconds, Array.Empty<Offer>());
        ad.onClicked = _ => Queue(() => RewardedVideoAdClicked?.Invoke(revivePlacement));
        // The reward hangs on onEnded alone. A video that closes without having ended raises only
        // the closed event, and the ended event precedes the reward.
        ad.onEnded = _ =>
        {
            Queue(() => RewardedVideoAdEnded?.Invoke());
            Queue(() => RewardedVideoAdRewarded?.Invoke(revivePlacement));
        };
        ad.onClosed = closed =>
        {
            Closed(() => RewardedVideoAdClosed?.Invoke());
            // The wait counts from the close, not from the start: with the default 3 seconds, a
            // video closed at clock 40 is followed by the next at 43.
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
        // Completing an offer only books the credits. The game learns of them when it next calls
        // GetOfferwallCredits.
        wall.onOfferCompleted = offer => Credit(offer.credits);
        wall.onClosed = _ => Closed(() => OfferwallClosed?.Invoke());
        Queue(() => OfferwallOpened?.Invoke());
    }

    public void GetOfferwallCredits()
    {
        // The conditions are checked after the delay, not at the call. A request made right after
        // Init in the same frame therefore succeeds: both timers fall due together and run in the
        // order they were added.
        After(faults.delaySeconds, () =>
        {
            if (!initialized || userId == null || faults.Fails("GetOfferwallCredits", out _))
            {
                Queue(() => GetOfferwallCreditsFailed?.Invoke(new AdError(1020, "Offerwall - credits request failed")));
                return;
            }
            if (creditStore != null)
            {
                MainThread.Run(CollectFromStore);
                return;
            }
            (int pending, int total) = ReadCredits();
            if (pending <= 0) return; // nothing new: the network stays silent
            // Pending is cleared in the file before the report is queued, so a second request does
            // not report the same credits again.
            WriteCredits(0, total);
            ReportCredits(pending, total);
        });
    }

    async Task CollectFromStore()
    {
        try
        {
            (int pending, int total) = await creditStore!.CollectAsync();
            // Nothing pending means no event, just as with the local file.
            if (pending > 0) ReportCredits(pending, total);
        }
        catch (RequestFailedException e)
        {
            Log.Warning("The offerwall credits could not be collected: " + e.Message);
            Queue(() => GetOfferwallCreditsFailed?.Invoke(new AdError(1020, "Offerwall - credits request failed")));
        }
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
        // Without a user id there is no account to book to, so the credits are dropped silently.
        if (credits <= 0 || userId == null) return;
        if (creditStore != null)
        {
            MainThread.Forget(creditStore.CreditAsync(credits));
            return;
        }
        (int pending, int total) = ReadCredits();
        // From an empty file, offers of 25 and 50 leave pending 75 and total 75. A collection
        // writes 0 and 75, and a later offer of 100 makes it 100 and 175.
        WriteCredits(pending + credits, total + credits);
    }

    public void Update(float unscaledDeltaTime)
    {
        clock += unscaledDeltaTime;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].due > clock) continue;
            Action a = timers[i].action;
            // Removed before it runs, so the action may add timers freely. Stepping the index back
            // keeps the next entry from being skipped: when entry 0 goes, the old entry 1 moves to
            // 0 and is looked at next. Timers added meanwhile land at the end and are reached in
            // this same pass.
            timers.RemoveAt(i--);
            a();
        }
        // Ticked before delivery, so events queued by an ad that ends or closes in this tick go
        // out in the same frame.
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
        // Tips rotate in order; with five of them, the sixth ad shows the first again.
        var ad = new AdOverlay(kind, seconds, tips[tipIndex++ % tips.Length], offers)
        {
            // With no screen to draw the ad, it runs by itself.
            selfRunning = overlayShown == null,
        };
        // Assigned before overlayShown is raised, so its handlers already find the ad in the
        // overlay property. That event is raised at once, unlike the queued ones.
        overlay = ad;
        overlayShown?.Invoke(ad);
        return ad;
    }

    void Closed(Action raise)
    {
        // The slot is freed at once while the event waits for delivery, so a handler of the closed
        // event can already open another ad.
        overlay = null;
        Queue(raise);
    }

    void SetRewardedAvailable(bool value)
    {
        // Only real changes are announced; setting the same value again queues nothing.
        if (rewardedAvailable == value) return;
        rewardedAvailable = value;
        Queue(() => RewardedVideoAvailabilityChanged?.Invoke(value));
    }

    void Queue(Action raise) => events.Add(raise);

    void After(float seconds, Action action) => timers.Add((clock + seconds, action));

    /// <summary>
    /// Callers must have ruled out a null userId first, as Credit and GetOfferwallCredits do.
    /// </summary>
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
            // Text that is not JSON, a missing property or a number beyond the int range counts as
            // no credits, and the next write replaces the file.
            return (0, 0);
        }
    }

    void WriteCredits(int pending, int total)
        => AtomicText.Write(CreditsPath(), $"{{\"pending\":{pending},\"total\":{total}}}");
}
