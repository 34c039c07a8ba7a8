/*
 * Makes one scene for each row of a table, and the row's ad kind, null for the leaderboard,
 * decides what that scene shows. The builder registers content, draws the meadow, puts a local ad
 * network in place and leaves a script holding the kind. That script opens the leaderboard or
 * starts the ads in Start, then for an ad checks each frame until it can show it once.
 */
using Brood.Art;
using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Platform.Local;
using Brood.Services;
using Nest.Core;

namespace Brood.DevTools;

/// <summary>
/// The service screens on show, one per scene: "--scene ad" (an interstitial), "ad-reward" (a rewarded video),
/// "ad-offerwall" and "leaderboard". Ads come from a quick local network and stay up until closed. Not in the
/// build list.
/// </summary>
public static class ServicesGallery
{
    public static readonly (string name, int index, AdKind? kind)[] scenes =
    [
        ("ad", SceneIndices.AdGallery, AdKind.Interstitial),
        ("ad-reward", SceneIndices.RewardedAdGallery, AdKind.RewardedVideo),
        ("ad-offerwall", SceneIndices.OfferwallGallery, AdKind.Offerwall),
        ("leaderboard", SceneIndices.LeaderboardGallery, null),
    ];

    public static void Register()
    {
        // Each pass has its own kind variable, so the stored lambda builds with its own row's
        // value.
        foreach ((string name, int index, AdKind? kind) in scenes)
            SceneManager.Register(index, name, _ => Build(kind));
    }

    static void Build(AdKind? kind)
    {
        UiContent.Register();
        BuiltInData.Register();
        ServiceScreens.Register();
        PlaceholderScene.Meadow();
        DataManager.Instance!.Load();
        OutsideServices.ads = new LocalAdNetwork(OutsideServices.cloud, delaySeconds: 0.1f) { interstitialSeconds = 5f, rewardedVideoSeconds = 8f };
        ServiceScreens.Present(evenHeadless: true);
        new GameObject("Services Gallery").AddComponent<Showing>().kind = kind;
    }

    sealed class Showing : Script
    {
        public AdKind? kind;
        bool shown;

        protected override void Start()
        {
            if (kind == null) CloudServicesManager.Instance!.ShowGamingAccount();
            else AdsManager.Instance!.Initialize();
        }

        protected override void Update()
        {
            // The leaderboard was already opened in Start, so a null kind has nothing to do here.
            if (shown || kind == null) return;
            AdsManager ads = AdsManager.Instance!;
            IAdNetwork network = OutsideServices.ads;
            if (!ads.isRewardedAdAvailable) return; // start-up has not completed yet
            switch (kind)
            {
                case AdKind.Interstitial:
                    if (!network.IsInterstitialReady())
                    {
                        // Returning here leaves shown false, so the next frame checks for
                        // readiness again.
                        network.LoadInterstitial();
                        return;
                    }
                    network.ShowInterstitial();
                    break;
                case AdKind.RewardedVideo:
                    ads.ShowRewardedAd();
                    break;
                // Null returned earlier, so of the kinds in the table only the offerwall gets
                // here.
                default:
                    ads.ShowOfferwall();
                    break;
            }
            shown = true;
        }
    }
}
