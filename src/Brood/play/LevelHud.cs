/*
 * Turns the rules' events into changes on the HUD's objects. Start trims the food and errors bars
 * to the level's cookie count and subscribes to the rules; from then on their events drive the
 * code, through small handlers that find a slot by index and light, mark or bump it, until
 * OnDestroy unsubscribes. Finish swaps the pieces of play for the finish panel and starts
 * Celebrating, a coroutine that steps playerLevel up to the result it was given. Both use the
 * wallet's figure: Finish copies it as the coin total, and Celebrating adds the rewards to it.
 */
using System.Collections;
using System.Globalization;
using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Play;

/// <summary>
/// The level's heads-up display: it shows what the <see cref="LevelRules"/> beside it count on the food, errors
/// and keys bars and the wallet, puts up the revive offer when they make one, and at the finish turns into the
/// finish panel that fills the experience bar. It only listens and reads; every decision is the rules'.
/// </summary>
public sealed class LevelHud : Script
{
    /// <summary>
    /// White as a tint leaves a sprite's own colours unchanged, so lighting a slot means removing
    /// its dark tint.
    /// </summary>
    static readonly Color Lit = new(1f, 1f, 1f, 1f);

    /// <summary>The keys' focus of the revive offer and the finish panel: above the pause menu.</summary>
    public const int PanelFocusPriority = 45;

    /// <summary>
    /// LevelHudTemplate fills these references. The methods test each one before use and skip the
    /// piece that is absent.
    /// </summary>
    public LevelRules? rules;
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
    /// <summary>The experience level the bar shows: the player's at the start of the play, then counted up.</summary>
    public PlayerLevel playerLevel;
    public GameObject? oneMoreChancePanel;
    public GameObject? lifeIcon;

    Text? walletText;
    /// <summary>
    /// The rules Start subscribed to. OnDestroy unsubscribes from this one, because the public
    /// rules field may have been changed since.
    /// </summary>
    LevelRules? listened;

    // The rules sit on the same object and were added first, so their record is ready by now.
    protected override void Start()
    {
        rules ??= GetComponent<LevelRules>();
        // Taken now because Celebrating counts up from this value to the result; read after the
        // finish is stored, it would no longer be the starting point.
        playerLevel = DataManager.Instance!.GetPlayerLevel();
        animator = GetComponent<Animator>();

        Level levelData = Record();
        int slots = cookiesBar.Alive() ? cookiesBar.transform.childCount : 0;
        // Too few slots is only logged: the trimming loop then does not run, and a cookie beyond
        // the last slot finds nothing to light.
        if (slots < levelData.maxCookies)
            Log.Warning("There are more total points than cookies in the food bar for level " +
                        levelData.index.ToString(CultureInfo.InvariantCulture));
        // Both bars lose the same indices, so a slot number means the same place in each. With 24
        // slots and 10 cookies, slots 10 to 23 go and 0 to 9 stay.
        for (int i = levelData.maxCookies; i < slots; i++)
        {
            Destroy(cookiesBar!.transform.GetChild(i).gameObject);
            if (errorsBar.Alive() && i < errorsBar.transform.childCount) Destroy(errorsBar.transform.GetChild(i).gameObject);
        }

        walletText = coinsPanel.Alive() ? coinsPanel.GetComponentInChildren<Text>(true) : null;
        SetText(walletText, DataManager.Instance!.GetPlayerCoins());

        if (rules != null)
        {
            rules.cookieEaten += LightCookie;
            rules.pointLost += MarkError;
            rules.keyTaken += ShowKey;
            rules.keySpent += HideKey;
            rules.coinTaken += ShowWallet;
            rules.reviveOffered += OfferRevive;
            rules.reviveAccepted += CloseReviveOffer;
            rules.finished += Finish;
            listened = rules;
        }
    }

    protected override void OnDestroy()
    {
        if (listened == null) return;
        listened.cookieEaten -= LightCookie;
        listened.pointLost -= MarkError;
        listened.keyTaken -= ShowKey;
        listened.keySpent -= HideKey;
        listened.coinTaken -= ShowWallet;
        listened.reviveOffered -= OfferRevive;
        listened.reviveAccepted -= CloseReviveOffer;
        listened.finished -= Finish;
        listened = null;
    }

    /// <summary>
    /// Without rules the callers get a fresh Level with its default values, so they need no null
    /// check of their own.
    /// </summary>
    Level Record() => rules != null ? rules.levelData : new Level();

    // ---- the bars and the wallet ----

    void LightCookie(int slot)
    {
        // The image and the animator are counted separately, so they belong to the same slot only
        // while each cookie holds exactly one of both, as the template builds it.
        if (ActiveAt(cookiesBar, slot) is Image image) image.color = Lit;
        Bump(AnimatorAt(cookiesBar, slot));
    }

    void MarkError(int slot)
    {
        GameObject? error = ChildAt(errorsBar, slot);
        if (error == null) return;
        // The search includes inactive objects because the template builds each mark hidden.
        Text? mark = error.GetComponentInChildren<Text>(true);
        if (mark != null)
        {
            mark.gameObject.SetActive(true);
            mark.enabled = true;
        }
        Bump(error.GetComponentInChildren<Animator>(true));
    }

    void ShowKey(int slot) => ChildAt(keysBar, slot)?.SetActive(true);

    void HideKey(int slot) => ChildAt(keysBar, slot)?.SetActive(false);

    /// <summary>The wallet comes out with the new total and goes back 1 second after the last coin.</summary>
    void ShowWallet()
    {
        SetText(walletText, DataManager.Instance!.GetPlayerCoins() + Record().coins);
        animator?.SetBool("ShowWallet", true);
        // Dropping the pending call restarts the second. Coins taken at 0 s and 0.6 s hide the
        // wallet once, at 1.6 s, not at 1 s.
        CancelInvoke(nameof(HideWallet));
        Invoke(nameof(HideWallet), 1f);
    }

    void HideWallet() => animator?.SetBool("ShowWallet", false);

    // ---- the revive offer ----

    void OfferRevive(bool free)
    {
        // A free revive's offer loses its "watch an ad" mark.
        if (free && lifeIcon.Alive())
            for (int i = lifeIcon.transform.childCount - 1; i >= 0; i--) Destroy(lifeIcon.transform.GetChild(i).gameObject);
        if (oneMoreChancePanel.Alive())
        {
            oneMoreChancePanel.SetActive(true);
            Bump(oneMoreChancePanel.GetComponent<Animator>());
        }
        // The hen cannot be driven while she lies dead, and the offer's keys must not jump or pause: the controls
        // of play go until the offer is taken.
        ShowControls(false);
    }

    void CloseReviveOffer(bool free)
    {
        ShowControls(true);
        if (!oneMoreChancePanel.Alive()) return;
        // The offer stops taking keys at once, even while it shrinks away.
        MenuFocus? focus = oneMoreChancePanel.GetComponent<MenuFocus>();
        if (focus != null) focus.enabled = false;
        // A free offer shrinks and its object stays; any other is removed, after which OfferRevive
        // finds no live panel to show.
        if (free) oneMoreChancePanel.GetComponent<Animator>()?.SetTrigger("ScaleDown");
        else Destroy(oneMoreChancePanel);
    }

    void ShowControls(bool shown)
    {
        // Once the level is finished the controls stay as they are, so a late revive event cannot
        // bring them back over the finish panel.
        if (playerControls.Alive() && (rules == null || !rules.isFinished)) playerControls.SetActive(shown);
    }

    // ---- finish ----

    /// <summary>The level is over and stored: show the finish panel and celebrate up to the new experience level.</summary>
    void Finish(PlayerLevel resultingPlayerLevel)
    {
        reloadButton?.SetActive(false);
        cookiesBar?.SetActive(false);
        errorsBar?.SetActive(false);
        keysBar?.SetActive(false);
        playerControls?.SetActive(false);

        // Opened before the cookies are lit, since ActiveAt finds only active images and the
        // template builds this panel inactive.
        finishPanel?.SetActive(true);
        animator?.SetTrigger("Finish");

        Level levelData = Record();
        if (rules != null && !rules.HasPreviousLevel) backwardButton?.SetActive(false);
        if (!LevelRules.NextLevelIsOpen()) forwardButton?.SetActive(false);
        // Enter or A plays on: the next level, or back to the map when there is none to play.
        MenuFocus? focus = finishPanel.Alive() ? finishPanel.GetComponent<MenuFocus>() : null;
        // Reads the state set just above, so it must come after the forward button is hidden. The
        // name must match the template's button; if none matches, the focus keeps its first
        // choice.
        if (focus != null && forwardButton.Alive() && !forwardButton.activeSelf)
            focus.first = FindButton(finishPanel!, "World Map Button") ?? focus.first;

        if (gemIcon.Alive())
        {
            if (!levelData.hasGem) gemIcon.SetActive(false);
            else if (levelData.gemIsTaken && gemIcon.GetComponent<Image>() is { } gem) gem.color = Lit;
        }

        SetText(finishGems.Alive() ? finishGems.GetComponentInChildren<Text>(true) : null, DataManager.Instance!.GetPlayerGems());

        if (finishCookies.Alive())
        {
            // Goes from the last slot down so that a removal cannot shift an index still to come.
            // With 24 slots, 10 cookies in the level and 7 eaten, 23 to 10 are removed and 0 to 6
            // lit.
            for (int i = finishCookies.transform.childCount - 1; i >= levelData.maxCookies; i--)
                Destroy(finishCookies.transform.GetChild(i).gameObject);
            for (int i = 0; i < levelData.cookies; i++)
                if (ActiveAt(finishCookies, i) is Image cookie) cookie.color = Lit;
        }

        Text? finishCoinsText = finishCoins.Alive() ? finishCoins.GetComponentInChildren<Text>(true) : null;
        // Copies the figure the wallet last showed, which already includes the level's coins; "0"
        // stands in when there is no wallet text.
        if (finishCoinsText != null) finishCoinsText.text = walletText?.text ?? "0";

        StartCoroutine(Celebrating(resultingPlayerLevel));
    }

    IEnumerator Celebrating(PlayerLevel resultingPlayerLevel)
    {
        GameObject? bar = playerLevelBar;
        // Texts are told apart by hierarchy order: the level badge's comes first, then the reward
        // amount. A new text placed before either would take its role.
        Text[] barTexts = bar.Alive() ? bar.GetComponentsInChildren<Text>(true) : [];
        Text? levelText = barTexts.Length > 0 ? barTexts[0] : null;
        Text? rewardText = barTexts.Length > 1 ? barTexts[1] : null;
        Text? coinText = finishCoins.Alive() ? finishCoins.GetComponentInChildren<Text>(true) : null;
        Slider? slider = bar.Alive() ? bar.GetComponent<Slider>() : null;
        AudioSource? whistle = bar.Alive() ? bar.GetComponent<AudioSource>() : null;
        Animator? barAnimator = bar.Alive() ? bar.GetComponentInChildren<Animator>(true) : null;
        // Index 3 is the level-up sound, after the track, the fill area and the badge; reordering
        // the bar's children breaks this lookup.
        AudioSource? levelUpSound = bar.Alive() && bar.transform.childCount > 3
            ? bar.transform.GetChild(3).gameObject.GetComponent<AudioSource>()
            : null;
        Animator? coinsAnimator = finishCoins.Alive() ? finishCoins.GetComponent<Animator>() : null;

        ShowPlayerLevel(levelText, rewardText, slider);

        MusicManager? music = MusicManager.Instance;
        if (music != null)
        {
            // The success tune plays out before the bar moves. The wait checks that the manager is
            // still alive on each frame, as it may be destroyed meanwhile.
            music.PlaySuccess();
            while (music.Alive() && music.IsPlaying()) yield return null;
            music.PlaySoundtrack(0.5f);
        }
        whistle?.Play();

        // The test comes last, so at least one step is shown even when the result equals the
        // starting level.
        do
        {
            // One step per fixed update. A level of length 2 entered at 1.5 takes about five steps
            // of 0.1, then one more pass to level up.
            if (playerLevel.progress < playerLevel.length)
            {
                playerLevel.progress += 0.1f;
                if (whistle != null) whistle.pitch += 0.04f;
            }
            else
            {
                Bump(barAnimator);
                levelUpSound?.Play();
                // Pays the reward of the level just filled, so it must run before playerLevel is
                // replaced by the next one.
                if (coinText != null) coinText.text = (AnimatedCounter.NumberOf(coinText) + playerLevel.reward).ToString(CultureInfo.InvariantCulture);
                Bump(coinsAnimator);
                playerLevel = PlayerLevel.GeneratePlayerLevel(playerLevel.level + 1);
                // No slider is passed because the line after this branch sets it in either case.
                ShowPlayerLevel(levelText, rewardText, null);
            }
            if (slider != null) slider.value = playerLevel.progress / playerLevel.length;
            yield return WaitForFixedUpdate.instance;
        }
        while (playerLevel < resultingPlayerLevel);

        if (whistle != null)
        {
            // Fades the whistle by 0.1 per fixed update; from the template's volume of 0.6 that is
            // about six steps.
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
        Level levelData = Record();
        // The animators are looked up once, before the endless loop. The lower bound of 0 keeps a
        // negative count from failing the array's creation.
        var cookieAnimators = new Animator?[Math.Max(0, levelData.cookies)];
        for (int i = 0; i < cookieAnimators.Length; i++) cookieAnimators[i] = AnimatorAt(finishCookies, i);
        // This loop has no exit of its own. With 3 cookies and the gem taken, a round is three
        // beats of 0.3 s, the gem's bump and a 3 s pause, about 3.9 s.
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
        // The slider takes a fraction of the level: progress 2.5 of length 5 gives 0.5.
        if (slider != null) slider.value = playerLevel.progress / playerLevel.length;
    }

    // ---- helpers ----

    static Button? FindButton(GameObject panel, string name)
    {
        foreach (Button b in panel.GetComponentsInChildren<Button>(true))
            if (b.name == name) return b;
        return null;
    }

    /// <summary>
    /// Accepts null and destroyed animators alike, so callers can pass on a lookup's result
    /// unchecked.
    /// </summary>
    static void Bump(Animator? a)
    {
        if (a.Alive()) a.SetTrigger("Bump");
    }

    static void SetText(Text? label, int value)
    {
        if (label != null) label.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Counts direct children whether active or not, which the keys need: they start hidden, and an
    /// active-only search would miss them.
    /// </summary>
    static GameObject? ChildAt(GameObject? parent, int index)
        => parent.Alive() && index >= 0 && index < parent.transform.childCount ? parent.transform.GetChild(index).gameObject : null;

    /// <summary>The index-th active image under a bar (its descendants, in hierarchy order).</summary>
    static Image? ActiveAt(GameObject? bar, int index) => Under<Image>(bar, index);

    static Animator? AnimatorAt(GameObject? bar, int index) => Under<Animator>(bar, index);

    /// <summary>
    /// Walks the children and subtracts each one's matches from the index. With one match per
    /// child, index 2 becomes 1, then 0, and the third child answers. Starting at the children
    /// leaves out the bar's own components; otherwise the food bar's backing image would count as
    /// slot 0.
    /// </summary>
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
