using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The world map's manager: fills the world's cookie and gem counters, puts the hen in front of the level she
/// played last (or the first one left to finish), aims the tutorial pointer there, and leads back home.
/// </summary>
public sealed class WorldMapScreen : Script
{
    public Text? pointsCountText;
    public Text? gemsCountText;
    public List<LevelEntrance> levelEntrances = new();

    /// <summary>The entrance the hen was placed before at start, or null when none matched.</summary>
    public LevelEntrance? startEntrance { get; private set; }

    protected override void Start()
    {
        DataManager data = DataManager.Instance!;
        int w = GameManager.Instance!.currentWorld?.index ?? 0;
        if (pointsCountText != null)
            pointsCountText.text = data.GetPlayerCookiesInWorld(w) + "/" + data.GetTotalPossibleCookiesInWorld(w);
        if (gemsCountText != null)
            gemsCountText.text = data.GetPlayerGemsInWorld(w) + "/" + data.GetTotalPossibleGemsInWorld(w);

        levelEntrances.Clear();
        levelEntrances.AddRange(FindObjectsOfType<LevelEntrance>());

        int next = data.GetFirstUncompletedLevel(w);
        foreach (LevelEntrance entrance in levelEntrances)
        {
            if (entrance.levelIndex != next) continue;
            startEntrance = entrance;
            break;
        }
        if (startEntrance == null) return;

        Transform at = startEntrance.transform;
        FindObjectOfType<MenuHenWalker>()?.WarpToPosition(at.position - at.forward * 2f, at);
        AimTutorialPointer(startEntrance.gameObject);
        // Keys and pads start from the entrance to play next.
        startEntrance.pointsCanvas?.GetComponentInChildren<Selectable>()?.Select();
    }

    /// <summary>The scene's tutorial pointer, if it has one, points at the entrance to play next.</summary>
    static void AimTutorialPointer(GameObject entrance) => FindObjectOfType<TutorialPointer>()?.SetTarget(entrance);

    public void BackToHome() => GameManager.Instance!.BackToHome();
}
