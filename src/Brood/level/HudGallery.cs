using System.Collections;
using Nest;

namespace Brood;

/// <summary>
/// The HUD on show ("--scene hud" and "--scene hud-finish"): a play in progress (cookies, a lost point, keys,
/// the wallet out), or the finish panel filling the experience bar. Not in the build list.
/// </summary>
public static class HudGallery
{
    public const string Name = "hud";
    public const string FinishName = "hud-finish";
    public const int BuildIndex = -5;
    public const int FinishBuildIndex = -6;

    public static void Register()
    {
        LevelHud.Register();
        SceneManager.Register(BuildIndex, Name, _ => Build(false));
        SceneManager.Register(FinishBuildIndex, FinishName, _ => Build(true));
    }

    static void Build(bool finish)
    {
        UiContent.Register();
        BuiltInData.Register();
        PlaceholderScene.Build(SceneManager.GetActiveScene());
        DataManager data = DataManager.Instance!;
        GameManager game = GameManager.Instance!;
        game.currentWorld = data.GetWorld(0, false);
        game.currentLevel = data.GetLevel(0, 0, true);
        game.currentLevel!.Clean();
        GameObject hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHud.TemplatePath)!);
        hud.AddComponent<Showing>().finish = finish;
    }

    /// <summary>Plays a little of a level on the HUD beside it.</summary>
    sealed class Showing : Script
    {
        public bool finish;

        protected override void Start() => StartCoroutine(Play());

        IEnumerator Play()
        {
            CanvasManager hud = GetComponent<CanvasManager>()!;
            yield return null;
            for (int i = 0; i < 6; i++) hud.AddPoint();
            hud.RemovePoint();
            hud.AddKey();
            hud.AddKey();
            hud.AddGem();
            for (int i = 0; i < 3; i++)
            {
                hud.AddCoin();
                yield return new WaitForSeconds(0.3f);
            }
            if (!finish) yield break;
            PlayerLevel now = DataManager.Instance!.GetPlayerLevel();
            hud.Finish(new PlayerLevel(now.level + 1, now.level + 1, 0.4f, 10 * (now.level + 1)));
        }
    }
}
