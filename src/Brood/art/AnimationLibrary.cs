/*
 * Builds animator controllers in code: states, the transitions between them, and keyframe or wave
 * clips. Register gives Resources a factory per path; the factory reads a property here, whose
 * Lazy builds the controller on first use and returns that same instance afterwards. Chicken
 * serves both birds, ComeAndGo everything that appears and vanishes or rises and sinks, and
 * BuildPop and BuildTrap the rest. Game code drives the results by the parameter names declared as
 * constants, so those strings tie the callers to the transitions.
 */
using Nest.Animation;
using Nest.Core;
using static Nest.Animation.AnimatedChannel;

namespace Brood.Art;

/// <summary>
/// The animator controllers of the game and the clips they play. Character clips move the model's named
/// parts ("Body", "Head", "WingL", "WingR", "LegL", "LegR"); parts a model lacks are left out. The shared
/// clips move the object itself. <see cref="Register"/> puts each controller under its resource path.
/// </summary>
public static class AnimationLibrary
{
    public const string HenPath = "Animation/Hen";
    public const string ChickPath = "Animation/Chick";
    /// <summary>Triggers "Bump" (pop with a bounce), "ScaleDown" (shrink away and stay gone), "Shake".</summary>
    public const string PopPath = "Animation/Pop";
    /// <summary>Bool "isActive" with trigger "ChangeState": grow in when it turns true, shrink away when false.</summary>
    public const string ComeAndGoPath = "Animation/Come And Go";
    /// <summary>The same, starting hidden (thought bubbles, things that appear later).</summary>
    public const string ComeAndGoHiddenPath = "Animation/Come And Go Hidden";
    /// <summary>"isActive"/"ChangeState" that rises up out of the ground and sinks back (traps, bridges, crates).</summary>
    public const string RiseAndFallPath = "Animation/Rise And Fall";
    /// <summary>
    /// Starts sunk, with "isActive" false, so the first change to true brings it up.
    /// </summary>
    public const string RiseAndFallLoweredPath = "Animation/Rise And Fall Lowered";
    /// <summary>A snap trap's jaws: "isActive"/"ChangeState" open them (armed) or shut them (disarmed); "Snap" bites
    /// once and leaves them as they were.</summary>
    public const string TrapPath = "Animation/Trap";
    /// <summary>
    /// Starts with the jaws shut and "isActive" false.
    /// </summary>
    public const string TrapDisarmedPath = "Animation/Trap Disarmed";

    // Character parameters and states.
    public const string Run = "Run", Walk = "Walk", Jump = "Jump", Eat = "Eat", TurnHead = "Turn Head", Call = "Call";
    /// <summary>
    /// The chick's call state has this name while the hen's is "Call"; the trigger is "Call" for
    /// both. Code that plays the state by name has to tell the two birds apart.
    /// </summary>
    public const string ChickCallState = "Jump W Root";
    /// <summary>
    /// Setting "isActive" alone moves nothing: the transitions also ask for the "ChangeState"
    /// trigger, and the bool then decides which way to go.
    /// </summary>
    public const string IsActive = "isActive", ChangeState = "ChangeState";
    public const string Bump = "Bump", ScaleDown = "ScaleDown", Shake = "Shake";
    public const string Snap = "Snap";

    /// <summary>
    /// Built once and shared by everything that uses the path, so a change made to the controller
    /// at run time would show on every hen.
    /// </summary>
    static readonly Lazy<AnimatorController> hen = new(() => Chicken("Hen", 1f, 1f, "Call"));
    /// <summary>
    /// Half the hen's size and 1.35 times as quick: the walk cycle becomes 0.6 / 1.35 = 0.44 s and
    /// the run cycle 0.36 / 1.35 = 0.27 s.
    /// </summary>
    static readonly Lazy<AnimatorController> chick = new(() => Chicken("Chick", 0.5f, 1.35f, ChickCallState));
    static readonly Lazy<AnimatorController> pop = new(BuildPop);
    static readonly Lazy<AnimatorController> comeAndGo = new(() => ComeAndGo("Come And Go", Appear(), Disappear(), startActive: true));
    static readonly Lazy<AnimatorController> comeAndGoHidden = new(() => ComeAndGo("Come And Go Hidden", Appear(), Disappear(), startActive: false));
    /// <summary>
    /// Rise and Sink take the same depth, so that the height where one ends is the height where the
    /// other starts.
    /// </summary>
    static readonly Lazy<AnimatorController> riseAndFall = new(() => ComeAndGo("Rise And Fall", Rise(0.6f), Sink(0.6f), startActive: true));
    static readonly Lazy<AnimatorController> riseAndFallLowered = new(() => ComeAndGo("Rise And Fall Lowered", Rise(0.6f), Sink(0.6f), startActive: false));
    static readonly Lazy<AnimatorController> trap = new(() => BuildTrap(armed: true));
    static readonly Lazy<AnimatorController> trapDisarmed = new(() => BuildTrap(armed: false));

    public static AnimatorController Hen => hen.Value;
    public static AnimatorController Chick => chick.Value;
    public static AnimatorController Pop => pop.Value;
    public static AnimatorController ComeAndGoShown => comeAndGo.Value;
    public static AnimatorController ComeAndGoHidden => comeAndGoHidden.Value;
    public static AnimatorController RiseAndFall => riseAndFall.Value;
    public static AnimatorController RiseAndFallLowered => riseAndFallLowered.Value;
    public static AnimatorController Trap => trap.Value;
    public static AnimatorController TrapDisarmed => trapDisarmed.Value;

    /// <summary>
    /// Registering builds no controller: the lambdas put off reading the properties until a path is
    /// asked for.
    /// </summary>
    public static void Register()
    {
        Resources.Register(HenPath, () => Hen);
        Resources.Register(ChickPath, () => Chick);
        Resources.Register(PopPath, () => Pop);
        Resources.Register(ComeAndGoPath, () => ComeAndGoShown);
        Resources.Register(ComeAndGoHiddenPath, () => ComeAndGoHidden);
        Resources.Register(RiseAndFallPath, () => RiseAndFall);
        Resources.Register(RiseAndFallLoweredPath, () => RiseAndFallLowered);
        Resources.Register(TrapPath, () => Trap);
        Resources.Register(TrapDisarmedPath, () => TrapDisarmed);
    }

    // ---- characters ----

    /// <summary>Idle, walk, run, jump, eat, look around and call, for a bird of <paramref name="size"/> (hen 1)
    /// that moves <paramref name="quickness"/> times as fast.</summary>
    static AnimatorController Chicken(string name, float size, float quickness, string callState)
    {
        // The four bools describe what the bird is doing and hold until the caller clears them;
        // the two triggers ask for a single play.
        var c = new AnimatorController(name)
            .AddParameter(Run, AnimatorControllerParameterType.Bool)
            .AddParameter(Walk, AnimatorControllerParameterType.Bool)
            .AddParameter(Jump, AnimatorControllerParameterType.Bool)
            .AddParameter(Eat, AnimatorControllerParameterType.Bool)
            .AddParameter(TurnHead, AnimatorControllerParameterType.Trigger)
            .AddParameter(Call, AnimatorControllerParameterType.Trigger);

        AnimatorState idle = c.AddState("Idle", IdleClip(size));
        AnimatorState walk = c.AddState("Walk", WalkClip(size, 0.6f / quickness));
        AnimatorState run = c.AddState("Run", RunClip(size, 0.36f / quickness));
        AnimatorState jump = c.AddState("Jump", JumpClip(size));
        AnimatorState eat = c.AddState("Eat", EatClip());
        AnimatorState look = c.AddState(TurnHead, TurnHeadClip());
        // Only the state's name varies between birds; the clip inside is called "Call" for both.
        AnimatorState call = c.AddState(callState, CallClip(size));

        // Jumping wins over everything; a call can be played from anywhere by name or trigger.
        c.AddAnyStateTransition(jump, When.IsTrue(Jump));
        // A short blend, so that the call starts almost at once from whatever pose the bird is in.
        c.AddAnyStateTransition(call, When.Triggered(Call)).duration = 0.05f;
        // On landing with Run still true, both this condition and the bare one to idle hold. The
        // more specific transitions are listed first and the fallback last; keep that order, or a
        // running bird may pass through idle on landing.
        jump.AddTransition(run, When.IsFalse(Jump), When.IsTrue(Run));
        jump.AddTransition(walk, When.IsFalse(Jump), When.IsTrue(Walk));
        jump.AddTransition(idle, When.IsFalse(Jump));

        // Eat is listed before the movement transitions here, in walk and in run, so that it comes
        // first when several bools are set together.
        idle.AddTransition(eat, When.IsTrue(Eat));
        idle.AddTransition(run, When.IsTrue(Run));
        idle.AddTransition(walk, When.IsTrue(Walk));
        idle.AddTransition(look, When.Triggered(TurnHead));
        walk.AddTransition(eat, When.IsTrue(Eat));
        walk.AddTransition(run, When.IsTrue(Run));
        // Walk gives way to idle only when Walk is cleared; a change to Run is taken by the
        // transition above even while Walk stays true.
        walk.AddTransition(idle, When.IsFalse(Walk));
        walk.AddTransition(look, When.Triggered(TurnHead));
        run.AddTransition(eat, When.IsTrue(Eat));
        // Run holds as long as its bool is true, whatever Walk says. Once it is cleared, Walk
        // decides between slowing down and stopping.
        run.AddTransition(walk, When.IsFalse(Run), When.IsTrue(Walk));
        run.AddTransition(idle, When.IsFalse(Run));
        run.AddTransition(look, When.Triggered(TurnHead));
        // Eating leads back to idle alone, so a bird that starts to run after a meal goes from eat
        // to idle and from there to run.
        eat.AddTransition(idle, When.IsFalse(Eat));

        // Moving off cuts the look short. Eat has no transition here, so a meal waits until the
        // look has ended and idle picks it up.
        look.AddTransition(run, When.IsTrue(Run));
        look.AddTransition(walk, When.IsTrue(Walk));
        look.AddExitTransition(idle);
        // The call has no way out for Run or Walk: it plays through unless a jump interrupts it,
        // then idle passes a moving bird on to the matching state.
        call.AddExitTransition(idle);
        return c;
    }

    /// <summary>
    /// Half a wave per second over 2 s makes one whole wave, so the loop closes without a jump.
    /// Size multiplies positions only, as angles and scale factors suit a bird of any size. The
    /// wings take opposite signs to mirror each other.
    /// </summary>
    static AnimationClip IdleClip(float size) => new AnimationClip("Idle", 2f, loop: true)
        .Wave("Body", PositionY, 0.012f * size, 0.5f)
        .Wave("Body", Scale, 0.015f, 0.5f, 0.25f)
        .Wave("Head", RotationX, 4f, 0.5f, 0.1f)
        .Wave("WingL", RotationZ, -2f, 0.5f)
        .Wave("WingR", RotationZ, 2f, 0.5f);

    static AnimationClip WalkClip(float size, float cycle)
    {
        // Waves per second for one stride per cycle. The hen's 0.6 s gives 1.67; parts that move
        // at 2 * f make two whole waves in the same time, so every part is back at its start when
        // the clip loops. The 0.5 on LegR sets it half a wave apart from LegL.
        float f = 1f / cycle;
        return new AnimationClip("Walk", cycle, loop: true)
            .Wave("Body", PositionY, 0.03f * size, f, 0f, rectified: true)
            .Wave("Body", RotationZ, 4f, f)
            .Wave("Head", RotationX, 7f, 2f * f)
            .Wave("Head", PositionZ, 0.02f * size, 2f * f)
            .Wave("LegL", RotationX, 28f, f)
            .Wave("LegR", RotationX, 28f, f, 0.5f)
            .Wave("WingL", RotationZ, -4f, 2f * f)
            .Wave("WingR", RotationZ, 4f, 2f * f);
    }

    /// <summary>
    /// Same scheme as the walk, with wider swings and a bias that shifts the middle of a wave: the
    /// body leans 10 degrees forward and rocks 3 either way, and the right wing beats around 18
    /// with a swing of 22, from -4 to 40.
    /// </summary>
    static AnimationClip RunClip(float size, float cycle)
    {
        float f = 1f / cycle;
        return new AnimationClip("Run", cycle, loop: true)
            .Wave("Body", PositionY, 0.06f * size, f, 0f, rectified: true)
            .Wave("Body", RotationX, 3f, 2f * f, 0f, bias: 10f)
            .Wave("Body", RotationZ, 6f, f)
            .Wave("Head", RotationX, 10f, 2f * f, 0.1f)
            .Wave("LegL", RotationX, 45f, f)
            .Wave("LegR", RotationX, 45f, f, 0.5f)
            .Wave("WingL", RotationZ, -22f, 2f * f, 0f, bias: -18f)
            .Wave("WingR", RotationZ, 22f, 2f * f, 0f, bias: 18f);
    }

    /// <summary>
    /// Loops because the bird may stay in the air for any length of time; at 4 waves per second,
    /// 0.25 s holds exactly one beat. Waves with zero amplitude and frequency contribute just their
    /// bias, which fixes the legs and head in a pose.
    /// </summary>
    static AnimationClip JumpClip(float size) => new AnimationClip("Jump", 0.25f, loop: true)
        .Wave("WingL", RotationZ, -40f, 4f, 0f, bias: -35f)
        .Wave("WingR", RotationZ, 40f, 4f, 0f, bias: 35f)
        .Wave("LegL", RotationX, 0f, 0f, 0f, bias: -35f)
        .Wave("LegR", RotationX, 0f, 0f, 0f, bias: -35f)
        .Wave("Body", RotationX, 2f, 4f, 0f, bias: -8f)
        .Wave("Body", PositionY, 0.015f * size, 4f)
        .Wave("Head", RotationX, 0f, 0f, 0f, bias: -10f);

    /// <summary>
    /// One peck and two wing flutters fit in the 0.5 s loop, while the body keeps a constant tilt
    /// of 18 degrees.
    /// </summary>
    static AnimationClip EatClip() => new AnimationClip("Eat", 0.5f, loop: true)
        .Wave("Body", RotationX, 0f, 0f, 0f, bias: 18f)
        .Wave("Head", RotationX, 45f, 2f, 0f, bias: 10f, rectified: true)
        .Wave("WingL", RotationZ, -3f, 4f)
        .Wave("WingR", RotationZ, 3f, 4f);

    /// <summary>
    /// The head turns to 65 degrees, holds, sweeps to -65, holds, and comes back to 0 so that idle
    /// can take over smoothly. It must not loop, since the look state is left when the clip ends.
    /// </summary>
    static AnimationClip TurnHeadClip() => new AnimationClip(TurnHead, 1.6f, loop: false)
        .Keys("Head", RotationY, (0f, 0f), (0.3f, 65f), (0.7f, 65f), (1.0f, -65f), (1.35f, -65f), (1.6f, 0f))
        .Keys("Head", RotationX, (0f, 0f), (0.3f, -8f), (1.35f, -8f), (1.6f, 0f));

    /// <summary>A little hop with the wings up and the head thrown back.</summary>
    static AnimationClip CallClip(float size) => new AnimationClip("Call", 0.6f, loop: false)
        .Keys("Body", PositionY, (0f, 0f), (0.15f, 0.16f * size), (0.3f, 0f), (0.4f, 0.06f * size), (0.5f, 0f))
        .Keys("Body", ScaleY, (0f, 1f), (0.1f, 1.12f), (0.3f, 0.9f), (0.45f, 1f))
        .Keys("Head", RotationX, (0f, 0f), (0.12f, -30f), (0.45f, -30f), (0.6f, 0f))
        .Keys("WingL", RotationZ, (0f, 0f), (0.1f, -70f), (0.2f, -20f), (0.3f, -70f), (0.45f, 0f))
        .Keys("WingR", RotationZ, (0f, 0f), (0.1f, 70f), (0.2f, 20f), (0.3f, 70f), (0.45f, 0f));

    // ---- shared clips on the object itself ----

    public static AnimationClip BumpClip() => new AnimationClip(Bump, 0.45f, loop: false)
        .Keys("", Scale, (0f, 0.6f), (0.12f, 1.25f), (0.25f, 0.92f), (0.35f, 1.04f), (0.45f, 1f));

    /// <summary>
    /// Ends at scale 0, and BuildPop gives its state no exit, which is what keeps the object gone.
    /// </summary>
    public static AnimationClip ScaleDownClip() => new AnimationClip(ScaleDown, 0.5f, loop: false)
        .Keys("", Scale, (0f, 1f), (0.1f, 1.12f), (0.5f, 0f));

    /// <summary>A wobble about the forward axis that dies away; it turns rather than moves, so layouts that place
    /// the object keep their say.</summary>
    public static AnimationClip ShakeClip() => new AnimationClip(Shake, 0.5f, loop: false)
        .Keys("", RotationZ, (0f, 0f), (0.05f, 12f), (0.1f, -12f), (0.15f, 10f), (0.22f, -8f), (0.3f, 5f), (0.4f, -2f), (0.5f, 0f));

    /// <summary>
    /// Grows from nothing, overshoots to 1.15 and settles at 1, the scale at which Disappear
    /// begins.
    /// </summary>
    public static AnimationClip Appear() => new AnimationClip("Appear", 0.4f, loop: false)
        .Keys("", Scale, (0f, 0f), (0.25f, 1.15f), (0.4f, 1f));

    /// <summary>
    /// The last key is also the pose that ComeAndGo holds for an object that starts hidden, so it
    /// has to stay at 0.
    /// </summary>
    public static AnimationClip Disappear() => new AnimationClip("Disappear", 0.3f, loop: false)
        .Keys("", Scale, (0f, 1f), (0.08f, 1.08f), (0.3f, 0f));

    /// <summary>
    /// With a depth of 0.6 it goes from -0.6 to 0.05, slightly too high, and drops back to 0.
    /// </summary>
    public static AnimationClip Rise(float depth) => new AnimationClip("Rise", 0.5f, loop: false)
        .Keys("", PositionY, (0f, -depth), (0.35f, 0.05f), (0.5f, 0f));

    /// <summary>
    /// Give it the depth of the Rise it is paired with; a different one would make the object jump
    /// when it next comes up.
    /// </summary>
    public static AnimationClip Sink(float depth) => new AnimationClip("Sink", 0.5f, loop: false)
        .Keys("", PositionY, (0f, 0f), (0.5f, -depth));

    static AnimatorController BuildPop()
    {
        var c = new AnimatorController("Pop")
            .AddParameter(Bump, AnimatorControllerParameterType.Trigger)
            .AddParameter(ScaleDown, AnimatorControllerParameterType.Trigger)
            .AddParameter(Shake, AnimatorControllerParameterType.Trigger);
        // Has no clip of its own; bump and shake come back here once they have played.
        AnimatorState idle = c.AddState("Idle");
        AnimatorState bump = c.AddState(Bump, BumpClip());
        AnimatorState gone = c.AddState(ScaleDown, ScaleDownClip());
        AnimatorState shake = c.AddState(Shake, ShakeClip());
        c.AddAnyStateTransition(gone, When.Triggered(ScaleDown)).duration = 0f;
        // A second trigger during the bump restarts it from the first key instead of being held
        // off until the clip is over.
        c.AddAnyStateTransition(bump, When.Triggered(Bump)).canTransitionToSelf = true;
        c.AddAnyStateTransition(shake, When.Triggered(Shake)).canTransitionToSelf = true;
        // Cuts straight to the first key, as a blend would soften the sudden start of these short
        // clips. It reaches just the transitions added so far, so any new one from any state
        // belongs above this loop.
        foreach (AnimatorStateTransition t in c.anyStateTransitions) t.duration = 0f;
        // Exit time 1 with no blend lets the clip play to its end and then cut. The cut does not
        // show, because the bump ends at scale 1 and the shake at angle 0.
        bump.AddExitTransition(idle, 1f, 0f);
        shake.AddExitTransition(idle, 1f, 0f);
        return c;
    }

    /// <summary>A come-and-go controller: "ChangeState" plays <paramref name="appear"/> when "isActive" is true
    /// and <paramref name="disappear"/> when it is false; both hold their last pose.</summary>
    public static AnimatorController ComeAndGo(string name, AnimationClip appear, AnimationClip disappear, bool startActive)
    {
        var c = new AnimatorController(name)
            .AddParameter(IsActive, AnimatorControllerParameterType.Bool)
            .AddParameter(ChangeState, AnimatorControllerParameterType.Trigger);
        // Index 0 is "isActive" because it was added first; a parameter put before it would
        // receive the default instead. The value has to agree with the default state chosen below.
        c.parameters[0].defaultBool = startActive;
        AnimatorState shown = new("Shown", null);
        // An object that starts hidden has not played the disappear clip, so its final pose is
        // held here: scale 0 for Disappear, height -0.6 for Sink(0.6).
        AnimatorState hidden = new("Hidden", new AnimationClip("Hidden", 1f, false).With(Held(disappear)));
        AnimatorState coming = new("Appear", appear);
        AnimatorState going = new("Disappear", disappear);
        // Shown and hidden serve as starting states: no transition leads to them, since the appear
        // and disappear states have no exit and rest on their last keys.
        c.states.AddRange(startActive ? [shown, hidden, coming, going] : [hidden, shown, coming, going]);
        c.defaultState = startActive ? shown : hidden;
        // The trigger does not check that "isActive" has changed: fired in the shown state with
        // the bool still true, it plays the appear clip from its first key.
        c.AddAnyStateTransition(coming, When.Triggered(ChangeState), When.IsTrue(IsActive)).duration = 0f;
        c.AddAnyStateTransition(going, When.Triggered(ChangeState), When.IsFalse(IsActive)).duration = 0f;
        return c;
    }

    // ---- the snap trap ----

    /// <summary>The trap's jaws, starting open (armed) or shut (disarmed).</summary>
    static AnimatorController BuildTrap(bool armed)
    {
        var c = new AnimatorController(armed ? "Trap" : "Trap Disarmed")
            .AddParameter(IsActive, AnimatorControllerParameterType.Bool)
            .AddParameter(ChangeState, AnimatorControllerParameterType.Trigger)
            .AddParameter(Snap, AnimatorControllerParameterType.Trigger);
        // As in ComeAndGo, this relies on "isActive" being the first parameter added, and it
        // matches the default state set below.
        c.parameters[0].defaultBool = armed;
        // A single key keeps the jaws at one angle: 0 for the armed trap, 90 for the disarmed one.
        AnimatorState open = new("Armed", Jaws("Armed", 1f, (0f, 0f)));
        AnimatorState shut = new("Disarmed", Jaws("Disarmed", 1f, (0f, 90f)));
        // The jaws fall open a little past flat, to -8, and settle at 0.
        AnimatorState arm = new("Arm", Jaws("Arm", 0.45f, (0f, 90f), (0.3f, -8f), (0.45f, 0f)));
        AnimatorState disarm = new("Disarm", Jaws("Disarm", 0.2f, (0f, 0f), (0.12f, 94f), (0.2f, 90f)));
        // Bites within 0.06 s, overshooting to 94, stays nearly shut until 0.4 s, and opens again
        // by 0.8 s, so the trap is armed as before.
        AnimatorState bite = new(Snap, Jaws(Snap, 0.8f, (0f, 0f), (0.06f, 94f), (0.4f, 88f), (0.7f, -6f), (0.8f, 0f)));
        // A snap on a disarmed trap: the jaws loosen to 65 and clap shut again, starting and
        // ending at 90.
        AnimatorState twitch = new("Twitch", Jaws("Twitch", 0.3f, (0f, 90f), (0.08f, 65f), (0.16f, 94f), (0.3f, 90f)));
        c.states.AddRange(armed ? [open, shut, arm, disarm, bite, twitch] : [shut, open, arm, disarm, bite, twitch]);
        c.defaultState = armed ? open : shut;
        // Trigger and bool together pick one of four moves: "ChangeState" arms or disarms, "Snap"
        // bites or twitches, according to "isActive" at that moment.
        c.AddAnyStateTransition(arm, When.Triggered(ChangeState), When.IsTrue(IsActive));
        c.AddAnyStateTransition(disarm, When.Triggered(ChangeState), When.IsFalse(IsActive));
        // Lets a new snap restart a bite that is still playing.
        c.AddAnyStateTransition(bite, When.Triggered(Snap), When.IsTrue(IsActive)).canTransitionToSelf = true;
        c.AddAnyStateTransition(twitch, When.Triggered(Snap), When.IsFalse(IsActive)).canTransitionToSelf = true;
        foreach (AnimatorStateTransition t in c.anyStateTransitions) t.duration = 0f;
        // Each moving clip ends at the angle of the state it leaves for: arm and bite at 0, disarm
        // and twitch at 90. With no blend to hide a difference, a change to a last key needs the
        // same change in the resting state.
        arm.AddExitTransition(open, 1f, 0f);
        bite.AddExitTransition(open, 1f, 0f);
        disarm.AddExitTransition(shut, 1f, 0f);
        twitch.AddExitTransition(shut, 1f, 0f);
        return c;
    }

    /// <summary>Both jaws over time, by how far they have closed (0 lying open, 90 standing shut).</summary>
    static AnimationClip Jaws(string name, float length, params (float time, float shut)[] keys)
    {
        var left = new (float, float)[keys.Length];
        var right = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // The jaws turn towards each other, so the left one takes the negative angle: 90
            // becomes -90 on JawL and 90 on JawR.
            left[i] = (keys[i].time, -keys[i].shut);
            right[i] = (keys[i].time, keys[i].shut);
        }
        return new AnimationClip(name, length, loop: false)
            .Keys("JawL", RotationZ, left)
            .Keys("JawR", RotationZ, right);
    }

    /// <summary>A clip that holds the last pose of <paramref name="clip"/>.</summary>
    static AnimationClip Held(AnimationClip clip)
    {
        // The length of 1 s does not affect the pose, as each track gets a single key.
        var held = new AnimationClip(clip.name + " (held)", 1f, loop: false);
        // Sampling at the clip's full length gives the final value of each track. Channels the
        // clip does not animate get no track here and are left alone.
        foreach (AnimationTrack t in clip.tracks)
            held.Keys(t.path, t.channel, (0f, t.Sample(clip.length)));
        return held;
    }
}
