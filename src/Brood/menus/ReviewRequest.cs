using Brood.Art;
using Brood.Platform;
using Brood.Storage;
using Nest.Animation;
using Nest.Core;

namespace Brood.Menus;

/// <summary>
/// The panel asking the player to rate the game: rate now, not now, or never again. Rating or declining for good
/// is final; the panel then never shows again.
/// </summary>
public sealed class ReviewRequest : Script
{
    public enum RequestState
    {
        Unknown = 0,
        DontAskAgain = 1,
        Rated = 2,
    }

    public const string StateKey = "review_request_state";
    public const string CounterKey = "review_request_counter";
    public const string TemplatePath = "Review Request/Review Request Canvas";

    bool closing;

    public static RequestState state
    {
        get => (RequestState)PreferenceStore.Current.GetInt(StateKey, 0);
        private set
        {
            PreferenceStore.Current.SetInt(StateKey, (int)value);
            PreferenceStore.Current.Save();
        }
    }

    protected override void Start()
    {
        if (state != RequestState.Unknown) Destroy(gameObject);
    }

    public void Rate()
    {
        state = RequestState.Rated;
        OutsideServices.web.Open(GameLinks.storePage);
        Close();
    }

    public void NotNow() => Close();

    public void DontAskAgain()
    {
        state = RequestState.DontAskAgain;
        Close();
    }

    void Close()
    {
        if (closing) return;
        closing = true;
        GetComponentInChildren<Animator>()?.SetTrigger(AnimationLibrary.ScaleDown);
        Destroy(gameObject, 1f);
    }
}
