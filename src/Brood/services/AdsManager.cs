using System.Globalization;
using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;

namespace Brood.Services;

/// <summary>
/// The game's link to the ad network: interstitials paced by level starts, the rewarded video that buys the revive,
/// and the offerwall whose credits are paid as coins. While a full-screen ad is on screen the game is frozen and
/// silent. The network's events arrive in <see cref="Update"/>, which runs on while the game is frozen.
/// </summary>
public class AdsManager : Singleton<AdsManager>
{
    public const string OfferwallIdKey = "offerwallId";

    /// <summary>Marks the lines of the interstitial and rewarded-video handlers.</summary>
    public const string Tag = "[Ads] ";

    /// <summary>Seconds of game time between two credit requests after the offerwall closed.</summary>
    public const float OfferwallCreditCheckSeconds = 300f;

    public readonly string appKey = ServiceSettings.adAppKey;
    public readonly int stepsForInterstitialAd = 4;

    /// <summary>Level starts counted since the last full-screen ad closed.</summary>
    public int interstitialAdStepCount;

    /// <summary>Runs when a rewarded video closes after its reward was granted.</summary>
    public event Action? onRewardedAdSuccessfullyCompleted;

    /// <summary>Runs when a rewarded video closes without its reward.</summary>
    public event Action? onRewardedAdUnsuccessfullyCompleted;

    /// <summary>Runs when a rewarded video could not be shown at all (no open or close follows).</summary>
    public event Action? onRewardedAdShowFailed;

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public bool isRewardedAdAvailable { get; private set; }

    bool isRewardedAdSuccessful;
    bool isOfferwallAvailable;
    bool adsAreDisabled;
    IAdNetwork? registered;

    protected override void OnAwake()
    {
        if (OutsideServices.options.adFree) DisableAds();
    }

    /// <summary>Starts the ad network; the introduction calls it once the privacy terms are accepted.</summary>
    public void Initialize()
    {
        IAdNetwork network = OutsideServices.ads;
        network.SetClientSideCallbacks(true);
        network.ShouldTrackNetworkState(true);
        network.SetConsent(true);

        PreferenceStore preferences = PreferenceStore.Current;
        if (!preferences.HasKey(OfferwallIdKey))
        {
            preferences.SetString(OfferwallIdKey, OutsideServices.now().Ticks.ToString(CultureInfo.InvariantCulture));
            preferences.Save();
        }
        try
        {
            network.SetUserId(preferences.GetString(OfferwallIdKey));
        }
        catch (ArgumentException e)
        {
            // An edited preferences file: offerwall credits cannot be tied to this player.
            Log.Error(e.Message);
        }

        RegisterHandlers(network);
        ServiceScreens.Present();
        network.Init(appKey);
    }

    /// <summary>Counts level starts and loads or shows an interstitial when one is due.</summary>
    public void StepToInterstitialAd(int steps = 1)
    {
        if (adsAreDisabled) return;
        IAdNetwork network = OutsideServices.ads;
        interstitialAdStepCount += steps;
        if (interstitialAdStepCount >= stepsForInterstitialAd)
        {
            if (network.IsInterstitialReady()) network.ShowInterstitial();
            else network.LoadInterstitial();
            return;
        }
        if (interstitialAdStepCount >= stepsForInterstitialAd - 1) network.LoadInterstitial();
    }

    /// <summary>Shows a rewarded video when ads are on and one is available; otherwise nothing happens.</summary>
    public void ShowRewardedAd()
    {
        if (adsAreDisabled || !isRewardedAdAvailable) return;
        OutsideServices.ads.ShowRewardedVideo();
    }

    /// <summary>Shows the offerwall; false when it is not available.</summary>
    public bool ShowOfferwall()
    {
        if (!isOfferwallAvailable) return false;
        OutsideServices.ads.ShowOfferwall();
        return true;
    }

    public void DisableAds()
    {
        Log.Info("Disabling ads");
        adsAreDisabled = true;
    }

    public bool AreAdsDisabled()
    {
        Log.Info("Ads are disabled? " + adsAreDisabled);
        return adsAreDisabled;
    }

    protected override void Update() => registered?.Update(Time.unscaledDeltaTime);

    protected override void OnApplicationPause(bool paused) => registered?.OnApplicationPause(paused);

    void CheckForOfferwallCredits() => OutsideServices.ads.GetOfferwallCredits();

    void RegisterHandlers(IAdNetwork network)
    {
        if (registered == network) return;
        registered = network;
        network.SdkInitializationCompleted += SdkInitializationCompletedEvent;
        network.InterstitialAdReady += InterstitialAdReadyEvent;
        network.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        network.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        network.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        network.InterstitialAdClicked += InterstitialAdClickedEvent;
        network.InterstitialAdOpened += InterstitialAdOpenedEvent;
        network.InterstitialAdClosed += InterstitialAdClosedEvent;
        network.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        network.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        network.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        network.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        network.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        network.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        network.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        network.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
        network.OfferwallClosed += OfferwallClosedEvent;
        network.OfferwallOpened += OfferwallOpenedEvent;
        network.OfferwallShowFailed += OfferwallShowFailedEvent;
        network.OfferwallAdCredited += OfferwallAdCreditedEvent;
        network.GetOfferwallCreditsFailed += GetOfferwallCreditsFailedEvent;
        network.OfferwallAvailable += OfferwallAvailableEvent;
    }

    // ---- freeze and thaw ----

    // What the ad interrupted: the player's sound-effect volume and a pause that may already hold time still.
    bool frozen;
    float timeScaleBeforeAd = 1f;
    float volumeBeforeAd = 1f;

    void Freeze()
    {
        if (!frozen)
        {
            frozen = true;
            timeScaleBeforeAd = Time.timeScale;
            volumeBeforeAd = AudioListener.volume;
        }
        Time.timeScale = 0f;
        MusicManager.Instance?.Pause();
        AudioListener.volume = 0f;
    }

    void Thaw()
    {
        if (!frozen) return;
        frozen = false;
        Time.timeScale = timeScaleBeforeAd;
        MusicManager.Instance?.Resume();
        AudioListener.volume = volumeBeforeAd;
    }

    // ---- handlers ----

    void SdkInitializationCompletedEvent()
    {
        Log.Info("I got SdkInitializationCompletedEvent");
        IAdNetwork network = OutsideServices.ads;
        isRewardedAdAvailable = network.IsRewardedVideoAvailable();
        isOfferwallAvailable = network.IsOfferwallAvailable();
        CheckForOfferwallCredits();
    }

    void InterstitialAdReadyEvent() => Log.Info(Tag + "I got InterstitialAdReadyEvent");

    void InterstitialAdLoadFailedEvent(AdError error)
        => Log.Info(Tag + "I got InterstitialAdLoadFailedEvent, code: " + error.code + ", description : " + error.description);

    void InterstitialAdShowSucceededEvent() => Log.Info(Tag + "I got InterstitialAdShowSucceededEvent");

    void InterstitialAdShowFailedEvent(AdError error)
        => Log.Info(Tag + "I got InterstitialAdShowFailedEvent, code :  " + error.code + ", description : " + error.description);

    void InterstitialAdClickedEvent() => Log.Info(Tag + "I got InterstitialAdClickedEvent");

    void InterstitialAdOpenedEvent()
    {
        Log.Info(Tag + "I got InterstitialAdOpenedEvent");
        Freeze();
    }

    void InterstitialAdClosedEvent()
    {
        Log.Info(Tag + "I got InterstitialAdClosedEvent");
        Thaw();
        interstitialAdStepCount = 0;
    }

    void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        Log.Info(Tag + "I got RewardedVideoAvailabilityChangedEvent, value = " + available);
        isRewardedAdAvailable = available;
    }

    void RewardedVideoAdOpenedEvent()
    {
        Log.Info(Tag + "I got RewardedVideoAdOpenedEvent");
        Freeze();
        isRewardedAdSuccessful = false;
    }

    void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info(Tag + "I got RewardedVideoAdRewardedEvent, amount = " + placement.rewardAmount + " name = " + placement.rewardName);
        isRewardedAdSuccessful = true;
    }

    void RewardedVideoAdClosedEvent()
    {
        Log.Info(Tag + "I got RewardedVideoAdClosedEvent");
        Thaw();
        // Decided now: a reward reported after the close does not count for this video.
        if (isRewardedAdSuccessful) onRewardedAdSuccessfullyCompleted?.Invoke();
        else onRewardedAdUnsuccessfullyCompleted?.Invoke();
        interstitialAdStepCount = 0;
    }

    void RewardedVideoAdStartedEvent() => Log.Info(Tag + "I got RewardedVideoAdStartedEvent");

    void RewardedVideoAdEndedEvent() => Log.Info(Tag + "I got RewardedVideoAdEndedEvent");

    void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Log.Info(Tag + "I got RewardedVideoAdShowFailedEvent, code :  " + error.code + ", description : " + error.description);
        isRewardedAdSuccessful = false;
        onRewardedAdShowFailed?.Invoke();
    }

    void RewardedVideoAdClickedEvent(AdPlacement placement)
        => Log.Info(Tag + "I got RewardedVideoAdClickedEvent, name = " + placement.rewardName);

    void OfferwallClosedEvent()
    {
        Log.Info("I got OfferwallClosedEvent");
        // Each close starts the checks over; one poller is enough however often the wall was opened.
        CancelInvoke(nameof(CheckForOfferwallCredits));
        InvokeRepeating(nameof(CheckForOfferwallCredits), 0f, OfferwallCreditCheckSeconds);
    }

    void OfferwallOpenedEvent() => Log.Info("I got OfferwallOpenedEvent");

    void OfferwallShowFailedEvent(AdError error)
        => Log.Info("I got OfferwallShowFailedEvent, code :  " + error.code + ", description : " + error.description);

    void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object> report)
    {
        Log.Info("I got OfferwallAdCreditedEvent, current credits = " + TextOf(report, "credits") +
                 " totalCredits = " + TextOf(report, "totalCredits"));
        if (!TryCredits(report, out int credits) || credits <= 0) return;
        DataManager.Instance?.AddCoins(credits);
        ServiceTemplates.ShowReward(credits);
    }

    void GetOfferwallCreditsFailedEvent(AdError error)
        => Log.Info("I got GetOfferwallCreditsFailedEvent, code :  " + error.code + ", description : " + error.description);

    void OfferwallAvailableEvent(bool available)
    {
        Log.Info("I got OfferwallAvailableEvent, value = " + available);
        isOfferwallAvailable = available;
    }

    static string TextOf(IReadOnlyDictionary<string, object> report, string key)
        => report.TryGetValue(key, out object? v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    static bool TryCredits(IReadOnlyDictionary<string, object> report, out int credits)
    {
        credits = 0;
        // Only numbers (or their texts) pay; a flag is not an amount.
        if (!report.TryGetValue("credits", out object? value) || value is null or bool) return false;
        try
        {
            credits = Convert.ToInt32(value, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }
}
