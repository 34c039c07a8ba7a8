using System.Collections;
using System.Globalization;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Brood.Services;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Play;

/// <summary>
/// The level's heads-up display and the referee of one play: it counts cookies, coins and the gem into the
/// running level record, shows them on the food, errors and keys bars and the wallet, handles deaths with one
/// revive per play (free without ads, otherwise bought with a rewarded video), and at the exit turns into the
/// finish panel that fills the experience bar. The hen's movement controller lives on the same object.
/// </summary>
public sealed class CanvasManager : Script
{
    static readonly Color Lit = new(1f, 1f, 1f, 1f);

    public GameObject? coinsPanel;
    public GameObject? cookiesBar;
    public GameObject? errorsBar;
    public GameObject? keysBar;
    public GameObject? reloadButton;
    public GameObject? playerControls;
    public GameObject? finishPanel;
    public GameObject? backwardButton;
    public GameObject? forwardButton;
    public GameObject? finishCoins;
    public GameObject? finishGems;
    public GameObject? gemIcon;
    public GameObject? finishCookies;
    public GameObject? playerLevelBar;
    public Animator? animator;
    public int keysCount;
    public PlayerLevel playerLevel;
    public Level levelData = new();
    public bool isDead;
    public bool hasRevived;
    public readonly List<GameObject> deadCharacters = new();
    public int errorsCount;
    public GameObject? oneMoreChancePanel;
    public GameObject? lifeIcon;

    Text? walletText;
    AdsManager? subscribedAds;

    protected override void Start()
    {
        // A level scene opened directly (from the command line, a test) has no running record: count into a
        // record of its own that keeps every slot of the bar.
        levelData = GameManager.Instance?.currentLevel
                    ?? new Level { maxCookies = cookiesBar.Alive() ? cookiesBar.transform.childCount : 0 };
        playerLevel = DataManager.Instance!.GetPlayerLevel();

        AdsManager? ads = AdsManager.Instance;
        if (ads != null)
        {
            ads.onRewardedAdSuccessfullyCompleted += Revive;
            ads.onRewardedAdUnsuccessfullyCompleted += ReloadLevel;
            ads.onRewardedAdShowFailed += ReloadLevel;
            subscribedAds = ads;
        }

        animator = GetComponent<Animator>();

        int slots = cookiesBar.Alive() ? cookiesBar.transform.childCount : 0;
        if (slots < levelData.maxCookies)
            Log.Warning("There are more total points than cookies in the food bar for level " +
                        levelData.index.ToString(CultureInfo.InvariantCulture));
        for (int i = levelData.maxCookies; i < slots; i++)
        {
            Destroy(cookiesBar!.transform.GetChild(i).gameObject);
            if (errorsBar.Alive() && i < errorsBar.transform.childCount) Destroy(errorsBar.transform.GetChild(i).gameObject);
        }

        walletText = coinsPanel.Alive() ? coinsPanel.GetComponentInChildren<Text>(true) : null;
        SetText(walletText, DataManager.Instance!.GetPlayerCoins());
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

    /// <summary>One cookie eaten. A dead hen's cookie counts but lights nothing.</summary>
    public void AddPoint()
    {
        if (!isDead)
        {
            int slot = errorsCount + levelData.cookies;
            if (ActiveAt(cookiesBar, slot) is Image image) image.color = Lit;
            Bump(AnimatorAt(cookiesBar, slot));
        }
        levelData.cookies++;
    }

    /// <summary>The hen loses a point to a hazard; false when she has none left (the hazard kills her).</summary>
    public bool RemovePoint()
    {
        if (isDead) return true;
        if (levelData.cookies == 0) return false;
        levelData.cookies--;
        GameObject? slot = ChildAt(errorsBar, errorsCount);
        if (slot != null)
        {
            Text? mark = slot.GetComponentInChildren<Text>(true);
            if (mark != null)
            {
                mark.gameObject.SetActive(true);
                mark.enabled = true;
            }
            Bump(slot.GetComponentInChildren<Animator>(true));
        }
        errorsCount++;
        return true;
    }

    public void AddKey()
    {
        ChildAt(keysBar, keysCount)?.SetActive(true);
        keysCount++;
    }

    /// <summary>Spends a key; false when the hen holds none.</summary>
    public bool UseKey()
    {
        if (keysCount == 0) return false;
        keysCount--;
        ChildAt(keysBar, keysCount)?.SetActive(false);
        return true;
    }

    public void AddGem() => levelData.gemIsTaken = true;

    /// <summary>One more coin; the wallet comes out and goes back 1 second after the last one.</summary>
    public void AddCoin()
    {
        levelData.coins++;
        SetText(walletText, DataManager.Instance!.GetPlayerCoins() + levelData.coins);
        animator?.SetBool("ShowWallet", true);
        CancelInvoke(nameof(HideWallet));
        Invoke(nameof(HideWallet), 1f);
    }

    void HideWallet() => animator?.SetBool("ShowWallet", false);

    // ---- navigation ----

    public void Exit() => GameManager.Instance?.ExitLevel();
    public void ReloadLevel() => GameManager.Instance?.ReloadLevel();
    public void PreviousLevel() => GameManager.Instance?.LoadPreviousLevel();
    public void NextLevel() => GameManager.Instance?.LoadNextLevel();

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
        if (ads != null && ads.AreAdsDisabled())
        {
            // Free revive: the offer loses its "watch an ad" mark.
            if (lifeIcon.Alive())
                for (int i = lifeIcon.transform.childCount - 1; i >= 0; i--) Destroy(lifeIcon.transform.GetChild(i).gameObject);
        }
        else if (ads == null || !ads.isRewardedAdAvailable)
        {
            ReloadLevel();
            return;
        }

        if (oneMoreChancePanel.Alive())
        {
            oneMoreChancePanel.SetActive(true);
            Bump(oneMoreChancePanel.GetComponent<Animator>());
        }
    }

    /// <summary>The revive offer's accept button.</summary>
    public void OneMoreTime()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads != null && ads.AreAdsDisabled())
        {
            if (oneMoreChancePanel.Alive()) oneMoreChancePanel.GetComponent<Animator>()?.SetTrigger("ScaleDown");
            Revive();
            return;
        }
        if (oneMoreChancePanel.Alive()) Destroy(oneMoreChancePanel);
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
        MusicManager.Instance?.PlaySoundtrack(1f);
    }

    PlayerController? Controller()
    {
        PlayerController? own = GetComponent<PlayerController>();
        return own.Alive() ? own : FindObjectOfType<PlayerController>(true);
    }

    // ---- finish ----

    /// <summary>The level is over and stored: show the finish panel and celebrate up to the new experience level.</summary>
    public void Finish(PlayerLevel resultingPlayerLevel)
    {
        reloadButton?.SetActive(false);
        cookiesBar?.SetActive(false);
        errorsBar?.SetActive(false);
        keysBar?.SetActive(false);
        playerControls?.SetActive(false);

        PlayerController? controller = GetComponent<PlayerController>();
        if (controller.Alive()) controller.enabled = false;

        finishPanel?.SetActive(true);
        animator?.SetTrigger("Finish");

        if (levelData.index == 0) backwardButton?.SetActive(false);

        DataManager data = DataManager.Instance!;
        if (!NextLevelIsOpen(data)) forwardButton?.SetActive(false);

        if (gemIcon.Alive())
        {
            if (!levelData.hasGem) gemIcon.SetActive(false);
            else if (levelData.gemIsTaken && gemIcon.GetComponent<Image>() is { } gem) gem.color = Lit;
        }

        SetText(finishGems.Alive() ? finishGems.GetComponentInChildren<Text>(true) : null, data.GetPlayerGems());

        if (finishCookies.Alive())
        {
            for (int i = finishCookies.transform.childCount - 1; i >= levelData.maxCookies; i--)
                Destroy(finishCookies.transform.GetChild(i).gameObject);
            for (int i = 0; i < levelData.cookies; i++)
                if (ActiveAt(finishCookies, i) is Image cookie) cookie.color = Lit;
        }

        Text? finishCoinsText = finishCoins.Alive() ? finishCoins.GetComponentInChildren<Text>(true) : null;
        if (finishCoinsText != null) finishCoinsText.text = walletText?.text ?? "0";

        StartCoroutine(Celebrating(resultingPlayerLevel));
    }

    /// <summary>True when a next level exists in this world and the world's cookies reach what it asks.</summary>
    static bool NextLevelIsOpen(DataManager data)
    {
        GameManager? gm = GameManager.Instance;
        World? world = gm?.currentWorld;
        Level? current = gm?.currentLevel;
        if (world == null || current == null) return false;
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

    IEnumerator Celebrating(PlayerLevel resultingPlayerLevel)
    {
        GameObject? bar = playerLevelBar;
        Text[] barTexts = bar.Alive() ? bar.GetComponentsInChildren<Text>(true) : [];
        Text? levelText = barTexts.Length > 0 ? barTexts[0] : null;
        Text? rewardText = barTexts.Length > 1 ? barTexts[1] : null;
        Text? coinText = finishCoins.Alive() ? finishCoins.GetComponentInChildren<Text>(true) : null;
        Slider? slider = bar.Alive() ? bar.GetComponent<Slider>() : null;
        AudioSource? whistle = bar.Alive() ? bar.GetComponent<AudioSource>() : null;
        Animator? barAnimator = bar.Alive() ? bar.GetComponentInChildren<Animator>(true) : null;
        AudioSource? levelUpSound = bar.Alive() && bar.transform.childCount > 3
            ? bar.transform.GetChild(3).gameObject.GetComponent<AudioSource>()
            : null;
        Animator? coinsAnimator = finishCoins.Alive() ? finishCoins.GetComponent<Animator>() : null;

        ShowPlayerLevel(levelText, rewardText, slider);

        MusicManager? music = MusicManager.Instance;
        if (music != null)
        {
            music.PlaySuccess();
            while (music.Alive() && music.IsPlaying()) yield return null;
            music.PlaySoundtrack(0.5f);
        }
        whistle?.Play();

        do
        {
            if (playerLevel.progress < playerLevel.length)
            {
                playerLevel.progress += 0.1f;
                if (whistle != null) whistle.pitch += 0.04f;
            }
            else
            {
                Bump(barAnimator);
                levelUpSound?.Play();
                if (coinText != null) coinText.text = (AnimatedCounter.NumberOf(coinText) + playerLevel.reward).ToString(CultureInfo.InvariantCulture);
                Bump(coinsAnimator);
                playerLevel = PlayerLevel.GeneratePlayerLevel(playerLevel.level + 1);
                ShowPlayerLevel(levelText, rewardText, null);
            }
            if (slider != null) slider.value = playerLevel.progress / playerLevel.length;
            yield return WaitForFixedUpdate.instance;
        }
        while (playerLevel < resultingPlayerLevel);

        if (whistle != null)
        {
            while (whistle.volume > 0f)
            {
                whistle.volume -= 0.1f;
                yield return WaitForFixedUpdate.instance;
            }
            whistle.Stop();
        }

        var pause = new WaitForSeconds(3f);
        var beat = new WaitForSeconds(0.3f);
        yield return pause;
        Animator? gemAnimator = gemIcon.Alive() ? gemIcon.GetComponent<Animator>() : null;
        var cookieAnimators = new Animator?[Math.Max(0, levelData.cookies)];
        for (int i = 0; i < cookieAnimators.Length; i++) cookieAnimators[i] = AnimatorAt(finishCookies, i);
        while (true)
        {
            for (int i = 0; i < cookieAnimators.Length; i++)
            {
                Bump(cookieAnimators[i]);
                yield return beat;
            }
            if (levelData.gemIsTaken) Bump(gemAnimator);
            yield return pause;
        }
    }

    void ShowPlayerLevel(Text? levelText, Text? rewardText, Slider? slider)
    {
        if (levelText != null) levelText.text = MenuTexts.Get("playerLevel", playerLevel.level);
        if (rewardText != null) rewardText.text = playerLevel.reward.ToString(CultureInfo.InvariantCulture);
        if (slider != null) slider.value = playerLevel.progress / playerLevel.length;
    }

    // ---- helpers ----

    static void Bump(Animator? a)
    {
        if (a.Alive()) a.SetTrigger("Bump");
    }

    static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    internal static int ParseInt(string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    static GameObject? ChildAt(GameObject? parent, int index)
        => parent.Alive() && index >= 0 && index < parent.transform.childCount ? parent.transform.GetChild(index).gameObject : null;

    /// <summary>The index-th active image under a bar (its descendants, in hierarchy order).</summary>
    static Image? ActiveAt(GameObject? bar, int index) => Under<Image>(bar, index);

    static Animator? AnimatorAt(GameObject? bar, int index) => Under<Animator>(bar, index);

    static T? Under<T>(GameObject? bar, int index) where T : class
    {
        if (!bar.Alive() || index < 0) return null;
        Transform t = bar.transform;
        for (int c = 0; c < t.childCount; c++)
        {
            T[] found = t.GetChild(c).gameObject.GetComponentsInChildren<T>();
            if (index < found.Length) return found[index];
            index -= found.Length;
        }
        return null;
    }
}
