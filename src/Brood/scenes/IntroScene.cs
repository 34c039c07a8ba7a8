/*
 * Builds the opening screen in code: a fixed 3D backdrop, one canvas with the title, play and
 * settings buttons, and a higher canvas for the pop-ups. Build is the entry point and makes things
 * in order of need, because the click handlers capture objects that must already exist: the
 * director first, then the play button, the age gate and last the consent pop-up. Control then
 * passes through events, from accepting the terms to the age gate if it is still due, and from
 * there to the play button. The Introduction component on the director receives most of the button
 * calls.
 */
using System.Numerics;
using Brood.Art;
using Brood.Menus;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// The introduction (build index 0): the hen on a little island with her chicks scattered round her, the title,
/// the consent pop-up with the privacy policy and terms of use, the age gate and the play button.
/// </summary>
public static class IntroScene
{
    /// <summary>The age gate's question, a sum for a grown-up, in the interface's languages.</summary>
    public static readonly string[] AgeQuestion =
    [
        "What is 7 × 8?",
        "Was ist 7 × 8?",
        "Combien font 7 × 8 ?",
        "Quanto fa 7 × 8?",
        "¿Cuánto es 7 × 8?",
    ];

    /// <summary>The answer to <see cref="AgeQuestion"/>.</summary>
    public const int AgeAnswer = 56;

    /// <summary>
    /// Which of play button and gate starts visible depends on two facts, stored consent and a
    /// passed age gate. With both, play shows at once; with consent alone, the gate shows; without
    /// consent both stay hidden until the accept button's handler reveals one of them.
    /// </summary>
    public static void Build(Scene scene)
    {
        Stage();
        Canvas canvas = UiBuilder.Canvas("Intro Canvas");

        // The director, with the bonk the title makes when it is tapped.
        var director = new GameObject("Introduction");
        Introduction intro = director.AddComponent<Introduction>();
        var bonk = new GameObject("Collision Sound");
        bonk.transform.SetParent(director.transform, false);
        AudioSource sound = bonk.AddComponent<AudioSource>();
        // Off, so that the knock waits for a tap on the title instead of sounding as the scene
        // starts.
        sound.playOnAwake = false;
        sound.clip = Resources.Load<AudioClip>(SoundLibrary.BarrelKnock);

        Title(canvas, intro);
        Button play = MenuUi.Button("play", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(340f, 110f), MenuUi.Orange,
            intro, nameof(Introduction.StartPlaying), Shapes.arrowRight, 46f);
        play.gameObject.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        MenuUi.Focus(canvas.gameObject, play, 0);

        // The button is made without a click call, since the settings panel it opens does not
        // exist yet; the call is added once the panel is built.
        Button gear = MenuUi.Button("settings", canvas, new Vector2(1f, 1f), new Vector2(-130f, -56f), new Vector2(220f, 72f), MenuUi.Purple,
            null, null, fontSize: 28f);
        Settings settings = MenuUi.SettingsPanel(canvas, canvas.gameObject);
        gear.onClick.AddCall(settings, nameof(Settings.OpenAndClose));

        // The higher sorting order draws the pop-ups over the title and the play button of the
        // first canvas.
        Canvas popUps = UiBuilder.Canvas("Intro Pop-ups", sortingOrder: 100);
        // Any status other than Passed calls for the gate. Once it is passed no panel is built,
        // and gate stays null from here on.
        bool gateNeeded = AgeGate.status != AgeGateStatus.Passed;
        GameObject? gate = gateNeeded ? AgeGatePanel(popUps, play.gameObject) : null;
        GameObject consent = ConsentPopUp(popUps, intro, play.gameObject, gate);
        // The director and the pop-up need each other: the pop-up's buttons call the director, so
        // it is made first and receives the finished pop-up here.
        intro.consentPopUp = consent;

        bool consented = Introduction.hasConsent;
        play.gameObject.SetActive(consented && !gateNeeded);
        gate?.SetActive(consented);
    }

    static void Stage()
    {
        MenuStage.Camera(new Vector3(0f, 2.4f, -5.6f), new Vector3(0f, 0.75f, 0.6f), 42f);
        MenuStage.Island(-7, 7, -3, 6);
        MenuStage.Prop("Tree", new Vector3(-4.2f, 0f, 4.2f), 20f, 1.3f);
        MenuStage.Prop("PineTree", new Vector3(4.6f, 0f, 4.8f), 0f, 1.4f);
        MenuStage.Prop("Tree", new Vector3(6.2f, 0f, 2.5f), 80f, 1.1f);
        MenuStage.Prop("PineTree", new Vector3(-6.3f, 0f, 2.2f), 40f, 1.2f);
        MenuStage.Prop("Bush", new Vector3(-2.6f, 0f, 3.4f), 0f, 1.2f);
        MenuStage.Prop("Bush", new Vector3(2.8f, 0f, 3.1f), 60f);
        MenuStage.Prop("Flowers", new Vector3(-1.6f, 0f, -1.4f), 0f);
        MenuStage.Prop("Flowers", new Vector3(2.2f, 0f, -1.1f), 90f);
        MenuStage.Prop("Mushroom", new Vector3(3.4f, 0f, 0.6f), 30f);
        MenuStage.Prop("Rock", new Vector3(-3.4f, 0f, 0.9f), 10f, 1.4f);
        MenuStage.Prop("GrassTuft", new Vector3(-0.8f, 0f, -2.0f), 0f);
        MenuStage.Prop("GrassTuft", new Vector3(1.3f, 0f, 1.8f), 45f);
        // Six fence pieces one unit apart, from x = -2.5 to x = 2.5, make a row behind the hen.
        for (int i = 0; i < 6; i++) MenuStage.Prop("Fence", new Vector3(-2.5f + i, 0f, 5.5f), 0f);

        // Half a turn about Y points the hen's +Z axis towards the camera, which stands at z =
        // -5.6.
        MenuStage.Hen(new Vector3(0f, 0f, 0.8f), Quat.Euler(0f, 180f, 0f), walker: false);
        // The chicks are turned roughly towards the hen. From here she lies 2.4 along x and 1.4
        // along z, which is a yaw of about 60 degrees.
        MenuStage.Chick(new Vector3(-2.4f, 0f, -0.6f), Quat.Euler(0f, 60f, 0f), agentOn: false);
        MenuStage.Chick(new Vector3(2.3f, 0f, -0.2f), Quat.Euler(0f, -70f, 0f), agentOn: false);
        MenuStage.Chick(new Vector3(1.4f, 0f, 2.6f), Quat.Euler(0f, 200f, 0f), agentOn: false);
    }

    static void Title(Canvas canvas, Introduction intro)
    {
        RectTransform rt = UiBuilder.Rect("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(620f, 170f));
        Text title = UiBuilder.Label(rt, "Brood", 150f, Color.FromHex("#FFD23F"));
        title.outlineColor = MenuUi.Brown;
        title.outlineWidth = 8f;
        title.shadowColor = MenuUi.Shade;
        title.shadowOffset = new Vector2(0f, -8f);
        // The title must be hit by the pointer for the trigger added below to receive the press.
        title.raycastTarget = true;
        Animator pop = rt.gameObject.AddComponent<Animator>();
        pop.runtimeAnimatorController = AnimationLibrary.Pop;
        // Tapping the title bonks it.
        EventTrigger trigger = rt.gameObject.AddComponent<EventTrigger>();
        // The call carries the fixed 0.8 rather than the pointer's event data.
        trigger.For(EventTriggerType.PointerDown).AddCall(intro, nameof(Introduction.PlayCollisionSound), CallArgument.Float).floatArgument = 0.8f;
        trigger.For(EventTriggerType.PointerDown).AddListener(_ => pop.SetTrigger(AnimationLibrary.Bump));
    }

    /// <summary>
    /// Builds the pop-up and returns its root without deciding whether it shows. A null gate means
    /// that the age check was already passed.
    /// </summary>
    static GameObject ConsentPopUp(Canvas canvas, Introduction intro, GameObject play, GameObject? gate)
    {
        RectTransform panel = MenuUi.PopUp("Consent Pop-up", canvas, "consentTitle", new Vector2(720f, 430f), MenuUi.Orange, out GameObject root);
        BelowTitle(panel);

        ScrollRect scroll = UiBuilder.ScrollView("Terms Text", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 55f), new Vector2(620f, 150f), false,
            new Color(0.96f, 0.9f, 0.78f));
        // The text is placed in the scroll view's content, not in the panel, so that it moves as
        // the player scrolls.
        Text body = MenuUi.Label(UiBuilder.Rect("Body", scroll.content!, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(580f, 230f)), "consentBody", 27f,
            MenuUi.Brown, TextAnchor.UpperLeft);
        body.wrap = true;
        ScrollRectSound tick = scroll.gameObject.AddComponent<ScrollRectSound>();
        tick.audioClip = Resources.Load<AudioClip>(SoundLibrary.Tick);
        // Measured in normalized scroll position, where the whole travel is 1, so a step is a
        // tenth of it however long the text is.
        tick.normalizedStepLength = 0.1f;
        scroll.onValueChanged.AddCall(tick, nameof(ScrollRectSound.Scrolling), CallArgument.Caller);

        MenuUi.Button("privacy", panel, new Vector2(0.5f, 0f), new Vector2(-160f, 142f), new Vector2(290f, 64f), MenuUi.Blue,
            intro, nameof(Introduction.ReadPrivacyPolicy), fontSize: 26f);
        MenuUi.Button("terms", panel, new Vector2(0.5f, 0f), new Vector2(160f, 142f), new Vector2(290f, 64f), MenuUi.Blue,
            intro, nameof(Introduction.ReadTermsOfUse), fontSize: 26f);
        Button accept = MenuUi.Button("accept", panel, new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(300f, 80f), MenuUi.Green,
            intro, nameof(Introduction.Accept), Shapes.check, 36f);
        // What follows acceptance: the age gate when it is still to be passed, otherwise the play button.
        accept.onClick.AddListener(() =>
        {
            // With the gate still due, play stays hidden here and is shown by the gate's
            // onGatePassed instead.
            if (gate.Alive()) gate!.SetActive(true);
            else if (play.Alive()) play.SetActive(true);
        });
        MenuUi.Focus(root, accept, 60);
        return root;
    }

    /// <summary>Lowers a pop-up of the introduction under the title, which stays in sight above it.</summary>
    /// <summary>Below the title where the window has room for both; over it (behind the pop-up's dim) where a large
    /// text size leaves too little.</summary>
    static void BelowTitle(RectTransform panel)
    {
        // Reuses a FitHeight the panel already has, so that two of them never compete over its
        // size.
        FitHeight fit = panel.GetComponent<FitHeight>() ?? panel.gameObject.AddComponent<FitHeight>();
        // Equal limits pin the height to what the panel has at this moment, so its size must be
        // set before this call.
        fit.minHeight = fit.maxHeight = panel.sizeDelta.Y;
        fit.offsetWhenRoom = new Vector2(0f, -105f);
        panel.anchoredPosition = fit.offsetWhenRoom;
    }

    /// <summary>
    /// Builds the gate for Build to show or hide. Its answer can arrive by two routes, the field's
    /// submit and the check button, and both end in CheckAnswer.
    /// </summary>
    static GameObject AgeGatePanel(Canvas canvas, GameObject play)
    {
        RectTransform panel = MenuUi.PopUp("Age Gate", canvas, "ageTitle", new Vector2(680f, 400f), MenuUi.Blue, out GameObject root);
        BelowTitle(panel);
        AgeGate gate = root.AddComponent<AgeGate>();
        // Tied to the sum in AgeQuestion: changing the question means changing all its
        // translations and this number together.
        gate.correctValue = AgeAnswer;

        Text question = UiBuilder.Label(UiBuilder.Rect("Question", panel, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 60f)),
            AgeQuestion[0], 40f, MenuUi.Brown);
        MenuTexts.Translate(question, AgeQuestion);

        InputField field = UiBuilder.InputField("Answer", panel, "", new Vector2(0.5f, 0.5f), new Vector2(-90f, 25f), new Vector2(260f, 70f));
        field.contentType = ContentType.IntegerNumber;
        field.characterLimit = 4;
        field.GetComponent<Image>()!.color = MenuUi.Plum;
        field.textComponent!.color = Color.white;
        Text placeholder = (Text)field.placeholder!;
        MenuTexts.Prompt(placeholder, "answer");
        gate.inputFieldPlaceholder = placeholder.gameObject;
        // Submitting passes the entered text along as the event's own argument.
        field.onSubmit.AddCall(gate, nameof(AgeGate.CheckAnswer), CallArgument.Caller);
        Button check = MenuUi.Button("check", panel, new Vector2(0.5f, 0.5f), new Vector2(150f, 25f), new Vector2(180f, 70f), MenuUi.Orange,
            null, null, fontSize: 28f);
        // A click carries no text, so the handler reads the field at the moment of the click.
        check.onClick.AddListener(() => gate.CheckAnswer(field.text));

        // Starts unticked, and the gate hears of it only through changes; the starting state is
        // not sent.
        Toggle agree = UiBuilder.Toggle("Consent Toggle", panel, "", new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), false, MenuUi.Green);
        agree.GetComponent<RectTransform>()!.sizeDelta = new Vector2(440f, 56f);
        // "Box" and "Label" are found by child name. If UiBuilder.Toggle named them differently,
        // the lookup would give null and building the scene would throw.
        agree.transform.Find("Box")!.GetComponent<Image>()!.color = Color.FromHex("#D9CCEF");
        MenuTexts.Translate(agree.transform.Find("Label")!.GetComponent<Text>()!, "ageConsent");
        agree.onValueChanged.AddCall(gate, nameof(AgeGate.Consent), CallArgument.Caller);
        // The privacy policy, and the way out once the answer was wrong, side by side and centred together.
        RectTransform row = UiBuilder.Rect("Buttons", panel, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(10f, 64f));
        // The group places the buttons, which is why they are given default anchors and positions.
        // Together they take 280 + 20 + 200 = 500 of the panel's 680 width.
        row.gameObject.AddComponent<LayoutGroup>().spacing = 20f;
        MenuUi.Button("privacy", row, default, default, new Vector2(280f, 64f), MenuUi.Blue,
            gate, nameof(AgeGate.LoadPrivacyPolicy), fontSize: 26f);

        Button leave = MenuUi.Button("leave", row, default, default, new Vector2(200f, 64f), MenuUi.Pink,
            null, null, fontSize: 26f);
        leave.onClick.AddCall(gate, nameof(AgeGate.Exit), CallArgument.Bool).boolArgument = false;
        gate.exitButton = leave.gameObject;
        // Hidden only after the gate has its reference, through which it can be shown; nothing in
        // this class turns it back on.
        leave.gameObject.SetActive(false);

        // Passing shows the play button without checking consent again, because the gate itself
        // appears only after consent.
        gate.onGatePassed.AddCall(play, nameof(GameObject.SetActive), CallArgument.Bool).boolArgument = true;
        gate.onGateFailed.AddListener(Application.Quit);
        MenuUi.Focus(root, field, 70);
        return root;
    }
}
