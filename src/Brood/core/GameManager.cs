using System.Collections;
using Brood.Data;
using Brood.Play;
using Brood.Services;
using Nest.Core;

namespace Brood.Core;

/// <summary>
/// Knows which world and level are being played and moves the game between its scenes, always behind the
/// transition curtain. Level objects report deaths through it, and the level exit the finish.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    const string CurtainPath = "Transition Canvas/Transition Canvas";

    public World? currentWorld;
    public Level? currentLevel;
    public LevelRules? levelRules;
    public bool inTransition;
    /// <summary>A level played outside the worlds (a player's own, a play-test): it decides where a restart, the way
    /// out and the finish go, and keeps its results apart from the worlds' progress.</summary>
    public IOutsideLevel? outsideLevel;

    protected override void OnAwake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => levelRules = FindObjectOfType<LevelRules>();

    public void LoadShop()
    {
        if (inTransition) return;
        TransitionTo(SceneIndices.Shop);
    }

    public void BackToHome()
    {
        if (inTransition) return;
        currentWorld = null;
        TransitionTo(SceneIndices.Home);
    }

    public void EnterWorld(World world)
    {
        if (inTransition) return;
        currentWorld = world;
        DataManager.Instance!.lastWorldEntered = world.index;
        TransitionTo(world.buildIndex);
    }

    public void StartLevel(Level level)
    {
        if (inTransition) return;
        if (!SceneManager.IsRegistered(level.buildIndex))
        {
            // Nothing changes for a level the game has no scene for, so the map and the counters stay true.
            Log.Error($"Level {level.index} has no scene at build index {level.buildIndex}.");
            return;
        }
        DataManager data = DataManager.Instance!;
        World world = currentWorld ?? throw new InvalidOperationException("A level can only start from inside a world.");
        currentLevel = data.GetLevel(world.index, level.index, true)
            ?? throw new InvalidOperationException($"World {world.index} has no level {level.index}.");
        currentLevel.Clean();
        data.UpdateLastLevelPlayed(world.index, currentLevel.index);
        AdsManager.Instance?.StepToInterstitialAd(1);
        TransitionTo(level.buildIndex);
    }

    public void LoadPreviousLevel() => StartNeighbour(-1);

    public void LoadNextLevel() => StartNeighbour(1);

    void StartNeighbour(int step)
    {
        if (currentWorld == null || currentLevel == null) return;
        Level? next = DataManager.Instance!.GetLevel(currentWorld.index, currentLevel.index + step, true);
        if (next != null) StartLevel(next);
    }

    /// <summary>The same level again, with fresh counts.</summary>
    public void ReloadLevel()
    {
        if (outsideLevel != null)
        {
            if (!inTransition) outsideLevel.Restart();
        }
        else if (currentLevel != null)
        {
            StartLevel(currentLevel);
        }
        else if (!inTransition)
        {
            // A level opened on its own (the sandbox, or one started from the command line without a record)
            // simply starts its scene again.
            TransitionTo(SceneManager.GetActiveScene().buildIndex);
        }
    }

    public void ExitLevel()
    {
        if (inTransition) return;
        currentLevel = null;
        if (outsideLevel is { } outside)
        {
            outsideLevel = null;
            outside.Leave();
            return;
        }
        if (currentWorld != null) TransitionTo(currentWorld.buildIndex);
        else TransitionTo(SceneIndices.Home);
    }

    public void CharacterDied(GameObject character)
    {
        levelRules?.CharacterDied(character);
        if (character.CompareTag("Player")) MusicManager.Instance?.PlayChickenDeath();
        else if (character.CompareTag("Chick")) MusicManager.Instance?.PlayChickDeath();
    }

    public void EndLevel()
    {
        if (outsideLevel != null && currentLevel != null)
        {
            levelRules?.Finish(outsideLevel.Finished(currentLevel));
            return;
        }
        if (currentWorld == null || currentLevel == null) return;
        PlayerLevel resultingPlayerLevel = default;
        DataManager.Instance!.ProcessCompletedLevel(currentWorld.index, currentLevel, ref resultingPlayerLevel);
        levelRules?.Finish(resultingPlayerLevel);
    }

    /// <summary>Goes to a scene outside the worlds (the player's levels, the editor) behind the curtain.</summary>
    public void GoTo(int buildIndex)
    {
        if (inTransition) return;
        TransitionTo(buildIndex);
    }

    void TransitionTo(int buildIndex) => StartCoroutine(Transition(buildIndex));

    IEnumerator Transition(int buildIndex)
    {
        inTransition = true;
        TransitionCanvas? curtain = null;
        GameObject? template = Resources.Load<GameObject>(CurtainPath);
        if (template != null)
        {
            GameObject made = Instantiate(template);
            DontDestroyOnLoad(made);
            curtain = made.GetComponent<TransitionCanvas>();
            curtain?.Close(1f, false);
        }
        yield return new WaitForSeconds(TransitionCanvas.Length(1f));
        SceneManager.LoadScene(buildIndex);
        curtain?.Open(1f, true);
        inTransition = false;
        yield return new WaitForSeconds(TransitionCanvas.Length(1f));
    }
}

/// <summary>A level played outside the worlds; see <see cref="GameManager.outsideLevel"/>.</summary>
public interface IOutsideLevel
{
    /// <summary>The same level again, from its start.</summary>
    void Restart();

    /// <summary>The way out of the level (its exit button, the pause menu's map).</summary>
    void Leave();

    /// <summary>The hen left by the exit with every chick: keep the play's results and say what the finish panel shows.</summary>
    PlayerLevel Finished(Level play);
}
