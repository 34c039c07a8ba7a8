using System.Numerics;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The world map's manager: fills the world's cookie and gem counters, puts the hen in front of the level she
/// played last (or the first one left to finish), aims the tutorial pointer there, lets the move keys and the
/// stick walk her, keeps the keys' choice on the open entrance she stands at or faces (Enter or the pad's A walks
/// her in), and leads back home.
/// </summary>
public sealed class WorldMapScreen : Script
{
    public Text? pointsCountText;
    public Text? gemsCountText;
    public List<LevelEntrance> levelEntrances = new();
    /// <summary>How near an entrance the hen must stand to have it chosen whichever way she looks, in metres: about her
    /// island (islands stand ten metres apart).</summary>
    public float standingReach = 4f;
    /// <summary>How far away an entrance she faces is still chosen, in metres.</summary>
    public float facingReach = 7.5f;

    /// <summary>The entrance the hen was placed before at start, or null when none matched.</summary>
    public LevelEntrance? startEntrance { get; private set; }

    /// <summary>The open entrance the hen stands at or faces, which Enter or the pad's A walks her into; null when none.</summary>
    public LevelEntrance? chosenEntrance { get; private set; }

    MenuHenWalker? hen;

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
        hen = FindObjectOfType<MenuHenWalker>();
        if (hen != null) hen.steerWithKeys = true;
        if (startEntrance == null) return;

        Transform at = startEntrance.transform;
        hen?.WarpToPosition(at.position - at.forward * 2f, at);
        AimTutorialPointer(startEntrance.gameObject);
        // Keys and pads start from the entrance to play next.
        Choose(startEntrance);
    }

    /// <summary>The scene's tutorial pointer, if it has one, points at the entrance to play next and says how to go in.</summary>
    static void AimTutorialPointer(GameObject entrance)
    {
        TutorialPointer? pointer = FindObjectOfType<TutorialPointer>();
        if (pointer == null) return;
        pointer.SetTarget(entrance);
        pointer.Prompt("walkIn");
    }

    protected override void Update()
    {
        if (!hen.Alive()) return;
        LevelEntrance? best = Facing(hen.transform);
        if (best != chosenEntrance) Choose(best);
    }

    /// <summary>The open entrance nearest the hen that she stands at or looks towards.</summary>
    LevelEntrance? Facing(Transform henAt)
    {
        Vector3 from = henAt.position, look = henAt.forward;
        look.Y = 0f;
        LevelEntrance? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < levelEntrances.Count; i++)
        {
            LevelEntrance e = levelEntrances[i];
            if (!e.Alive() || e.levelData == null || !e.isReached) continue;
            Vector3 to = e.transform.position - from;
            to.Y = 0f;
            float d = to.Length();
            float facing = d > 1e-4f && look.LengthSquared() > 1e-8f ? Vector3.Dot(Vector3.Normalize(look), to / d) : 1f;
            if (d > standingReach && (d > facingReach || facing < 0.55f)) continue;
            float score = d * (2f - facing);
            if (score >= bestScore) continue;
            bestScore = score;
            best = e;
        }
        return best;
    }

    void Choose(LevelEntrance? entrance)
    {
        chosenEntrance = entrance;
        Selectable? card = entrance != null && entrance.pointsCanvas != null ? entrance.pointsCanvas.GetComponentInChildren<Selectable>() : null;
        EventSystem events = EventSystem.current;
        if (card != null) card.Select();
        else if (events.currentSelectedGameObject?.GetComponent<EntranceButton>() != null) events.SetSelectedGameObject(null);
    }

    public void BackToHome() => GameManager.Instance!.BackToHome();
}
