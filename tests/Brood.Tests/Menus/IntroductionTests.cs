/*
 * Follows a player through the first scene: consent to the terms, the age gate, then the Play
 * button. The tests load scene 0 in a MenuFixture, let time pass so the pop-ups appear, and act
 * through clicks, keys or direct calls on Introduction and AgeGate. To reach a later stage at
 * once, a test stores the earlier answer in the preferences from the configure callback, before
 * the scene loads. Restart keeps the data folder, which is how the tests show that an answer is
 * remembered.
 */
using Brood.Core;
using Brood.Menus;
using Brood.Scenes;
using Brood.Services;
using Brood.Storage;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Menus;

public class IntroductionTests
{
    const string SigningIn = "Signing-in...";

    static Introduction Intro() => NestObject.FindObjectOfType<Introduction>()!;

    /// <summary>
    /// Tells that the ads were started by a trace they leave: the offerwall id in the preferences.
    /// </summary>
    static bool AdsStarted() => PreferenceStore.Current.HasKey(AdsManager.OfferwallIdKey);

    /// <summary>
    /// The search includes inactive objects because the button is in the scene, switched off, until
    /// consent and the age gate are done.
    /// </summary>
    static GameObject PlayButton() => NestObject.FindObjectsOfType<Button>(includeInactive: true).First(b => b.name == "Play Button").gameObject;

    [Fact]
    public void Consent_is_asked_once_and_the_services_start_once_per_run()
    {
        using var f = new MenuFixture();
        f.Load(0);
        f.host.Advance(0.5);
        Introduction intro = Intro();
        Assert.True(intro.consentPopUp.Alive() && intro.consentPopUp!.activeInHierarchy);
        // The data, the music and the notification check come first on every run.
        Assert.NotEmpty(f.data.gameData.worlds);
        Assert.Same(MusicManager.Instance!.soundtrack, MusicManager.Instance.audioSource.clip);
        Assert.True(NotificationsManager.Instance.Alive());
        Assert.Equal(0, f.LogCount(SigningIn));
        Assert.False(AdsStarted());
        Assert.False(PlayButton().activeSelf);

        intro.Accept();
        // The second call stands for a double click on the button; the sign-in line must still be
        // logged only once.
        intro.Accept();
        f.WaitFor(() => CloudServicesManager.Instance!.running.IsCompleted);
        Assert.Equal(1, f.prefs.GetInt(Introduction.ConsentStatusKey));
        Assert.Equal(1, f.LogCount(SigningIn));
        Assert.True(AdsStarted());
        // The pop-up is not destroyed at the moment of accepting, so time has to pass before it is
        // gone.
        f.host.Advance(1.1);
        Assert.False(intro.consentPopUp.Alive());

        f.Restart();
        f.Load(0);
        f.host.Step();
        Assert.False(Intro().consentPopUp.Alive());
        // Nobody calls Accept in this run: the stored consent alone starts the services.
        f.WaitFor(() => CloudServicesManager.Instance!.running.IsCompleted);
        Assert.Equal(1, f.LogCount(SigningIn));
        Assert.NotEmpty(f.data.gameData.worlds);
    }

    [Fact]
    public void Accepting_shows_the_age_gate_and_passing_it_the_play_button()
    {
        using var f = new MenuFixture();
        f.Load(0);
        f.host.Advance(1.2);
        AgeGate? gate = NestObject.FindObjectOfType<AgeGate>(includeInactive: true);
        Assert.NotNull(gate);
        Assert.False(gate!.gameObject.activeSelf);
        // A real click at the button's place on screen, so the layout and the hit test are covered
        // as well as Accept itself.
        f.Click(ScreenCentreOf("Accept Button"));
        Assert.True(gate.gameObject.activeInHierarchy);

        // The right answer alone does not open the gate; the consent toggle completes it.
        gate.CheckAnswer(IntroScene.AgeAnswer.ToString());
        Assert.False(PlayButton().activeSelf);
        gate.Consent(true);
        Assert.Equal(AgeGateStatus.Passed, AgeGate.status);
        Assert.True(PlayButton().activeSelf);

        f.Restart();
        f.Load(0);
        f.host.Step();
        Assert.Null(NestObject.FindObjectOfType<AgeGate>(includeInactive: true));
        Assert.Equal(1, f.prefs.GetInt(Introduction.ConsentStatusKey));
        Assert.True(PlayButton().activeSelf);
    }

    [Fact]
    public void Keys_alone_accept_the_terms_and_start_playing()
    {
        // The age gate is stored as passed, so accepting the terms leads straight to the Play
        // button and the second Return can press it.
        using var f = new MenuFixture(() => PreferenceStore.Current.SetInt(AgeGate.ageGateStatusKey, 1));
        f.Load(0);
        f.host.Advance(1.2);
        f.Press(KeyCode.Return);
        Assert.Equal(1, f.prefs.GetInt(Introduction.ConsentStatusKey));
        f.host.Advance(1.1);
        Assert.True(PlayButton().activeInHierarchy);
        f.Press(KeyCode.Return);
        Assert.True(GameManager.Instance!.inTransition);
        f.WaitFor(() => NestObject.FindObjectOfType<HomeScreen>() != null, 5);
        Assert.Equal(SceneIndices.Home, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// Text that is not a number and an empty answer count as wrong too: "12", "abc" and "" make
    /// three. A fourth wrong answer leaves the exit button showing.
    /// </summary>
    public static TheoryData<string[], bool> WrongAnswers => new()
    {
        { ["12"], false },
        { ["12", "abc"], false },
        { ["12", "abc", ""], true },
        { ["1", "2", "3", "4"], true },
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void The_third_wrong_answer_offers_the_way_out(string[] answers, bool exitShown)
    {
        using var f = new MenuFixture(() => PreferenceStore.Current.SetInt(Introduction.ConsentStatusKey, 1));
        f.Load(0);
        f.host.Step();
        AgeGate gate = NestObject.FindObjectOfType<AgeGate>()!;
        // The toggle is set first, so that only the answers hold the gate shut.
        gate.Consent(true);
        foreach (string a in answers) gate.CheckAnswer(a);
        Assert.Equal(exitShown, gate.exitButton!.activeSelf);
        Assert.Equal(AgeGateStatus.Unknown, AgeGate.status);
        if (!exitShown) return;

        gate.exitButton.GetComponent<Button>()!.Press();
        Assert.Equal(AgeGateStatus.Failed, AgeGate.status);
        Assert.True(Application.quitRequested);
        f.host.Advance(1.1);
        Assert.False(gate.Alive());
    }

    [Fact]
    public void A_right_answer_passes_only_with_the_toggle_set_in_either_order()
    {
        using var f = new MenuFixture(() => PreferenceStore.Current.SetInt(Introduction.ConsentStatusKey, 1));
        f.Load(0);
        f.host.Step();
        AgeGate gate = NestObject.FindObjectOfType<AgeGate>()!;
        string right = IntroScene.AgeAnswer.ToString();

        // Turning the toggle off again withdraws it, so the right answer that follows does not
        // pass.
        gate.Consent(true);
        gate.Consent(false);
        gate.CheckAnswer(right);
        Assert.Equal(AgeGateStatus.Unknown, AgeGate.status);
        // The last answer is the one that counts: "7" replaces the right answer given before, so
        // setting the toggle now does not pass, and the right answer must be given again.
        gate.CheckAnswer("7");
        gate.Consent(true);
        Assert.Equal(AgeGateStatus.Unknown, AgeGate.status);
        gate.CheckAnswer(right);
        Assert.Equal(AgeGateStatus.Passed, AgeGate.status);
    }

    [Fact]
    public void The_links_open_the_game_s_pages()
    {
        using var f = new MenuFixture();
        f.Load(0);
        f.host.Step();
        Intro().ReadPrivacyPolicy();
        Intro().ReadTermsOfUse();
        Assert.Equal([GameLinks.privacyPolicy, GameLinks.termsOfUse], f.web.opened);
    }

    internal static System.Numerics.Vector2 ScreenCentreOf(string name)
    {
        // The layout is brought up to date first, since the bounds of a rectangle not yet laid out
        // could be wrong. First throws if no active object has the name.
        EventSystem.current.LayoutAll();
        RectTransform rt = NestObject.FindObjectsOfType<RectTransform>().First(r => r.name == name && r.gameObject.activeInHierarchy);
        return rt.screenBounds.center;
    }
}
