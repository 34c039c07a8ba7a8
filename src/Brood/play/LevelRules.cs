using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Services;
using Nest.Core;

namespace Brood.Play;

/// <summary>
/// The referee of one play: it counts cookies, coins and the gem into the running level record, keeps the keys
/// and the points lost to hazards, handles deaths with one revive per play (free without ads, otherwise bought
/// with a rewarded video), and ends the play at the exit. It knows nothing of the HUD: the HUD listens to its
/// events and reads its counts. It lives on the HUD's canvas object, beside the hen's movement controller.
/// </summary>
public sealed class LevelRules : Script
{
    public Level levelData = new();
    public int keysCount;
    public int errorsCount;
    public bool isDead;
    public bool hasRevived;
    /// <summary>The play is over and its result stored.</summary>
    public bool isFinished { get; private set; }
    public readonly List<GameObject> deadCharacters = new();

    /// <summary>The cookies a play counts toward when its scene was opened without a running record (from the
    /// command line, a test): the slots of the food bar it was built with.</summary>
    public int maxCookiesWithoutRecord;

    /// <summary>A cookie counted while alive, with the food bar slot it fills.</summary>
    public event Action<int>? cookieEaten;
    /// <summary>A point lost to a hazard, with the errors slot that marks it.</summary>
    public event Action<int>? pointLost;
    /// <summary>A key picked up, with the keys bar slot it fills.</summary>
    public event Action<int>? keyTaken;
    /// <summary>A key spent, with the keys bar slot it leaves.</summary>
    public event Action<int>? keySpent;
    public event Action? coinTaken;
    /// <summary>The first death of the play, with true when the revive is free.</summary>
    public event Action<bool>? reviveOffered;
    /// <summary>The revive offer was accepted, with true when it was free (a paid one waits for its video).</summary>
    public event Action<bool>? reviveAccepted;
    /// <summary>Everyone who died is back: the hazards in motion clear away, so no one comes back under them.</summary>
    public event Action? revived;
    /// <summary>The level is over and stored, with the experience level the player now has.</summary>
    public event Action<PlayerLevel>? finished;

    AdsManager? subscribedAds;

    protected override void Start()
    {
        levelData = GameManager.Instance?.currentLevel ?? new Level { maxCookies = maxCookiesWithoutRecord };

        AdsManager? ads = AdsManager.Instance;
        if (ads != null)
        {
            ads.onRewardedAdSuccessfullyCompleted += Revive;
            ads.onRewardedAdUnsuccessfullyCompleted += ReloadLevel;
            ads.onRewardedAdShowFailed += ReloadLevel;
            subscribedAds = ads;
        }
    }

    protected override void OnDestroy()
    {
        if (Singleton.Quitting || subscribedAds == null) return;
        subscribedAds.onRewardedAdSuccessfullyCompleted -= Revive;
        subscribedAds.onRewardedAdUnsuccessfullyCompleted -= ReloadLevel;
        subscribedAds.onRewardedAdShowFailed -= ReloadLevel;
        subscribedAds = null;
    }

    // ---- scoring ----

    /// <summary>One cookie eaten. A dead hen's cookie counts but fills no slot.</summary>
    public void AddPoint()
    {
        if (!isDead) cookieEaten?.Invoke(errorsCount + levelData.cookies);
        levelData.cookies++;
    }

    /// <summary>The hen loses a point to a hazard; false when she has none left (the hazard kills her).</summary>
    public bool RemovePoint()
    {
        if (isDead) return true;
        if (levelData.cookies == 0) return false;
        levelData.cookies--;
        pointLost?.Invoke(errorsCount);
        errorsCount++;
        return true;
    }

    public void AddKey()
    {
        keyTaken?.Invoke(keysCount);
        keysCount++;
    }

    /// <summary>Spends a key; false when the hen holds none.</summary>
    public bool UseKey()
    {
        if (keysCount == 0) return false;
        keysCount--;
        keySpent?.Invoke(keysCount);
        return true;
    }

    public void AddGem() => levelData.gemIsTaken = true;

    public void AddCoin()
    {
        levelData.coins++;
        coinTaken?.Invoke();
    }

    // ---- navigation ----

    public void Exit() => GameManager.Instance?.ExitLevel();
    public void ReloadLevel() => GameManager.Instance?.ReloadLevel();
    public void PreviousLevel() => GameManager.Instance?.LoadPreviousLevel();
    public void NextLevel() => GameManager.Instance?.LoadNextLevel();

    /// <summary>False on the first level of a world, where there is no way back.</summary>
    public bool HasPreviousLevel => levelData.index != 0;

    /// <summary>True when a next level exists in this world and the world's cookies reach what it asks.</summary>
    public static bool NextLevelIsOpen()
    {
        GameManager? gm = GameManager.Instance;
        World? world = gm?.currentWorld;
        Level? current = gm?.currentLevel;
        if (world == null || current == null) return false;
        DataManager data = DataManager.Instance!;
        int threshold = int.MaxValue;
        int cookies;
        try
        {
            Level? next = data.GetLevel(world.index, current.index + 1, false);
            if (next != null) threshold = next.requiredCookies;
            cookies = data.GetPlayerCookiesInWorld(world.index);
        }
        catch (ArgumentException)
        {
            // Not a world of the game data: there is no next level to offer.
            return false;
        }
        return cookies >= threshold;
    }

    // ---- death and revive ----

    /// <summary>The hen or a chick died: offer the revive if one can be had, otherwise start the level again.</summary>
    public void CharacterDied(GameObject dead)
    {
        if (hasRevived)
        {
            ReloadLevel();
            return;
        }
        if (!deadCharacters.Contains(dead)) deadCharacters.Add(dead);
        isDead = true;

        AdsManager? ads = AdsManager.Instance;
        bool free = ads != null && ads.AreAdsDisabled();
        if (!free && (ads == null || !ads.isRewardedAdAvailable))
        {
            ReloadLevel();
            return;
        }
        reviveOffered?.Invoke(free);
    }

    /// <summary>The revive offer's accept button.</summary>
    public void OneMoreTime()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads != null && ads.AreAdsDisabled())
        {
            reviveAccepted?.Invoke(true);
            Revive();
            return;
        }
        reviveAccepted?.Invoke(false);
        // The video may have gone since the offer was made; the player must never be left dead on screen.
        if (ads == null || !ads.isRewardedAdAvailable)
        {
            ReloadLevel();
            return;
        }
        ads.ShowRewardedAd();
    }

    /// <summary>Brings everyone who died in this play back; any later death restarts the level.</summary>
    public void Revive()
    {
        isDead = false;
        hasRevived = true;
        foreach (GameObject dead in deadCharacters)
            Log.Info(dead.name + " has died. Rianimating");
        FindObjectOfType<ShowcaseCamera>()?.EndShow();
        Controller()?.Restore();
        foreach (GameObject dead in deadCharacters)
            if (dead.Alive() && dead.CompareTag("Chick")) dead.GetComponent<ChickFollower>()?.Restore();
        revived?.Invoke();
        MusicManager.Instance?.PlaySoundtrack(1f);
    }

    PlayerController? Controller()
    {
        PlayerController? own = GetComponent<PlayerController>();
        return own.Alive() ? own : FindObjectOfType<PlayerController>(true);
    }

    // ---- finish ----

    /// <summary>The level is over and stored: the hen stops taking orders, and the HUD shows the result.</summary>
    public void Finish(PlayerLevel resultingPlayerLevel)
    {
        isFinished = true;
        PlayerController? controller = GetComponent<PlayerController>();
        if (controller.Alive()) controller.enabled = false;
        finished?.Invoke(resultingPlayerLevel);
    }
}
