using System.Collections;
using Brood.Art;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Platform;
using Brood.Services;
using Brood.Storage;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;

namespace Brood.Menus;

public enum ConsentStatus
{
    Unknown = 0,
    Accepted = 1,
}

/// <summary>
/// The first scene's director: loads the saves, starts the music and the reward notification check, starts the
/// online services once the privacy terms are accepted (now or on an earlier run), opens the curtain and plays
/// the idle scene of the chicks gathering round the hen.
/// </summary>
public sealed class Introduction : Script
{
    public const string ConsentStatusKey = "consent_status";

    /// <summary>The consent pop-up; an animator among its children shrinks it away.</summary>
    public GameObject? consentPopUp;

    AudioSource? collisionSound;

    static ConsentStatus consentStatus
    {
        get => (ConsentStatus)PreferenceStore.Current.GetInt(ConsentStatusKey, 0);
        set
        {
            PreferenceStore.Current.SetInt(ConsentStatusKey, (int)value);
            PreferenceStore.Current.Save();
        }
    }

    /// <summary>Whether the player has accepted the privacy terms on this device.</summary>
    public static bool hasConsent => consentStatus == ConsentStatus.Accepted;

    protected override void Awake()
    {
        Settings.ApplyStored();
        DataManager.Instance!.Load();
        MusicManager.Instance!.PlaySoundtrack(1f);
        // The check writes the notifications' schedule durably (a flush to the disk or two): once the first frame
        // is on screen.
        StartCoroutine(AfterFirstFrame(NotificationsManager.Instance!));
        if (consentStatus != ConsentStatus.Accepted) return;
        if (consentPopUp.Alive())
        {
            consentPopUp!.SetActive(false);
            Destroy(consentPopUp);
        }
        consentPopUp = null;
        StartServices();
    }

    protected override void Start()
    {
        collisionSound = GetComponentInChildren<AudioSource>(true);
        GameObject? curtain = Resources.Load<GameObject>(TransitionCanvas.TemplatePath);
        if (curtain != null) Instantiate(curtain).GetComponent<TransitionCanvas>()?.Open(1f, true);
        StartCoroutine(Idle());
    }

    public void ReadPrivacyPolicy() => OutsideServices.web.Open(GameLinks.privacyPolicy);

    public void ReadTermsOfUse() => OutsideServices.web.Open(GameLinks.termsOfUse);

    public void Accept()
    {
        // A second press while the pop-up shrinks away must not start the services again.
        if (consentStatus == ConsentStatus.Accepted) return;
        consentStatus = ConsentStatus.Accepted;
        if (consentPopUp.Alive())
        {
            consentPopUp!.GetComponentInChildren<Animator>()?.SetTrigger(AnimationLibrary.ScaleDown);
            Destroy(consentPopUp, 1f);
        }
        StartServices();
    }

    public void StartPlaying() => GameManager.Instance!.BackToHome();

    public void PlayCollisionSound(float volume)
    {
        if (!collisionSound.Alive()) return;
        collisionSound!.volume = Mathf.Clamp01(volume);
        collisionSound.Play();
    }

    static void StartServices()
    {
        CloudServicesManager.Instance!.Initialize(true);
        AdsManager.Instance!.Initialize();
    }

    /// <summary>Runs the check in the frame after the scene's first (a routine started before that first frame
    /// would otherwise resume within it).</summary>
    static IEnumerator AfterFirstFrame(NotificationsManager notifications)
    {
        int loadedIn = Time.frameCount;
        while (Time.frameCount < loadedIn + 2) yield return null;
        if (notifications.Alive()) notifications.Check();
    }

    IEnumerator Idle()
    {
        yield return new WaitForSeconds(3f);
        GameObject[] chicks = GameObject.FindGameObjectsWithTag("Chick");
        GameObject? hen = GameObject.FindWithTag("Player");
        var followers = new List<ChickFollower>(chicks.Length);
        foreach (GameObject chick in chicks)
        {
            NavMeshAgent? agent = chick.GetComponent<NavMeshAgent>();
            if (agent != null) agent.enabled = true;
            ChickFollower? follower = chick.GetComponent<ChickFollower>();
            if (follower != null) followers.Add(follower);
        }
        while (!AllArrived(followers)) yield return null;
        Animator? henAnimator = hen.Alive() ? hen!.GetComponent<Animator>() : null;
        var half = new WaitForSeconds(0.5f);
        var rest = new WaitForSeconds(10f);
        while (true)
        {
            foreach (ChickFollower f in followers)
                if (f.Alive()) f.CallMum();
            yield return half;
            if (henAnimator.Alive()) henAnimator!.SetTrigger(AnimationLibrary.TurnHead);
            yield return rest;
        }
    }

    static bool AllArrived(List<ChickFollower> followers)
    {
        foreach (ChickFollower f in followers)
            if (f.Alive() && !f.IsAtDestination()) return false;
        return true;
    }
}
