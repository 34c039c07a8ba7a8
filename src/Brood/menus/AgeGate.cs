using System.Collections;
using System.Globalization;
using Brood.Art;
using Brood.Platform;
using Brood.Storage;
using Nest.Animation;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

public enum AgeGateStatus
{
    Unknown = 0,
    Passed = 1,
    Failed = 2,
}

/// <summary>
/// A panel that asks a grown-up's question with a whole-number answer and for consent to the privacy policy. A
/// right answer with consent, in either order, passes it; from the third wrong answer on it offers a way out. The
/// result is stored under "AgeGateStatus".
/// </summary>
public sealed class AgeGate : Script
{
    public static readonly string ageGateStatusKey = "AgeGateStatus";

    public EventList onGatePassed = new();
    public EventList onGateFailed = new();
    /// <summary>The expected answer of the panel's question.</summary>
    public int correctValue;
    /// <summary>The way out for a player who cannot answer; hidden at first.</summary>
    public GameObject? exitButton;
    /// <summary>The answer field's placeholder, which blinks while it shows.</summary>
    public GameObject? inputFieldPlaceholder;

    public int errorCounter;
    public bool consentToPolicies;
    public bool correctAnswer;

    Animator? animator;
    Text? placeholderText;
    bool closed;

    public static AgeGateStatus status => (AgeGateStatus)PreferenceStore.Current.GetInt(ageGateStatusKey, 0);

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>(true);
        animator?.SetTrigger(AnimationLibrary.Bump);
        placeholderText = inputFieldPlaceholder.Alive() ? inputFieldPlaceholder!.GetComponent<Text>() : null;
        StartCoroutine(Blink());
    }

    IEnumerator Blink()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            if (!inputFieldPlaceholder.Alive() || !inputFieldPlaceholder!.activeInHierarchy || placeholderText == null) continue;
            float r = Time.time % 2f;
            placeholderText.color = Color.white.WithAlpha(1f - MathF.Abs(r - 1f));
        }
    }

    /// <summary>The answer field's text. Anything but a whole number is a wrong answer.</summary>
    public void CheckAnswer(string answer)
    {
        if (closed) return;
        bool readable = int.TryParse(answer?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value);
        if (readable && value == correctValue)
        {
            correctAnswer = true;
            if (consentToPolicies) Exit(true);
            return;
        }
        correctAnswer = false;
        errorCounter++;
        if (errorCounter > 2 && exitButton.Alive()) exitButton!.SetActive(true);
    }

    public void Consent(bool consent)
    {
        if (closed) return;
        consentToPolicies = consent;
        if (correctAnswer && consent) Exit(true);
    }

    public void LoadPrivacyPolicy() => OutsideServices.web.Open(GameLinks.privacyPolicy);

    public void Exit(bool gateIsPassed)
    {
        if (closed) return;
        closed = true;
        PreferenceStore.Current.SetInt(ageGateStatusKey, (int)(gateIsPassed ? AgeGateStatus.Passed : AgeGateStatus.Failed));
        PreferenceStore.Current.Save();
        if (gateIsPassed) onGatePassed.Invoke();
        else onGateFailed.Invoke();
        animator?.SetTrigger(AnimationLibrary.ScaleDown);
        Destroy(gameObject, 1f);
    }
}
