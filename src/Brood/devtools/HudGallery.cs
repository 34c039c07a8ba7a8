using System.Collections;
using Brood.Art;
using Brood.Core;
using Brood.Data;
using Brood.Play;
using Brood.Services;
using Nest.Core;

namespace Brood.DevTools;

/// <summary>
/// The HUD on show ("--scene hud", "hud-revive" and "hud-finish"): a play in progress (cookies, a lost point,
/// keys, the wallet out), the revive offer after a death, or the finish panel filling the experience bar. Not in
/// the build list.
/// </summary>
public static class HudGallery
{
    public const string Name = "hud";
    public const string ReviveName = "hud-revive";
    public const string FinishName = "hud-finish";

    enum Moment { Playing, Revive, Finish }

    public static void Register()
    {
        LevelHudTemplate.Register();
        SceneManager.Register(SceneIndices.HudGallery, Name, _ => Build(Moment.Playing));
        SceneManager.Register(SceneIndices.HudReviveGallery, ReviveName, _ => Build(Moment.Revive));
        SceneManager.Register(SceneIndices.HudFinishGallery, FinishName, _ => Build(Moment.Finish));
    }

    static void Build(Moment moment)
    {
        UiContent.Register();
        BuiltInData.Register();
        PlaceholderScene.Meadow();
        DataManager data = DataManager.Instance!;
        GameManager game = GameManager.Instance!;
        game.currentWorld = data.GetWorld(0, false);
        game.currentLevel = data.GetLevel(0, 0, true);
        game.currentLevel!.Clean();
        GameObject hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHudTemplate.TemplatePath)!);
        hud.AddComponent<Showing>().moment = moment;
    }

    /// <summary>Plays a little of a level on the HUD beside it.</summary>
    sealed class Showing : Script
    {
        public Moment moment;

        protected override void Start() => StartCoroutine(Play());

        IEnumerator Play()
        {
            LevelRules play = GetComponent<LevelRules>()!;
            yield return null;
            for (int i = 0; i < 6; i++) play.AddPoint();
            play.RemovePoint();
            play.AddKey();
            play.AddKey();
            play.AddGem();
            for (int i = 0; i < 3; i++)
            {
                play.AddCoin();
                yield return new WaitForSeconds(0.3f);
            }
            if (moment == Moment.Revive)
            {
                // The offer paid by a video when the local ad network has one ready, else the free one.
                AdsManager ads = AdsManager.Instance!;
                ads.Initialize();
                float waited = 0f;
                while (!ads.isRewardedAdAvailable && waited < 3f)
                {
                    waited += Time.deltaTime;
                    yield return null;
                }
                if (!ads.isRewardedAdAvailable) ads.DisableAds();
                play.CharacterDied(new GameObject("Hen") { tag = "Player" });
            }
            if (moment != Moment.Finish) yield break;
            PlayerLevel now = DataManager.Instance!.GetPlayerLevel();
            play.Finish(new PlayerLevel(now.level + 1, now.level + 1, 0.4f, 10 * (now.level + 1)));
        }
    }
}
