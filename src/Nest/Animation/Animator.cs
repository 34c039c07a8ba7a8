/*
 * Steps a state machine of animation clips and writes the blended result onto named transforms.
 * Enabling an animator registers it with the system at the end, which calls Tick once per frame.
 * Tick advances the clocks, may take a transition, then clears, samples and applies the shared
 * bindings. Parameters, bindings and track indices are built on demand by EnsureBound, which
 * parameter access, state changes and Tick go through first, so they work before the first frame.
 * Only one state fades out at a time, and layer arguments have no effect.
 */
using Nest.Core;

namespace Nest.Animation;

/// <summary>What an animator is playing on its layer.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Null while nothing plays; the properties below then fall back to 0, false or an empty name.
    /// </summary>
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speed = speed;
    }

    /// <summary>Plays of the clip so far: 0.5 is halfway through the first, 2.25 a quarter into the third.</summary>
    public float normalizedTime { get; }
    /// <summary>
    /// The animator's own speed; the state's speed factor is not included.
    /// </summary>
    public float speed { get; }
    public float length => state?.length ?? 0f;
    public bool loop => state?.loop ?? false;
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;
    public string name => state?.name ?? "";

    /// <summary>True for the state's short name or its full path ("Base Layer.Jump W Root").</summary>
    public bool IsName(string nameOrPath) => state != null && (state.name == nameOrPath || state.fullPath == nameOrPath);
}

/// <summary>
/// Plays a controller's states on the named transforms of its object: parameters (bool, trigger, int, float)
/// pick the transitions, and each state's clip moves child transforms from their rest pose. Runs after
/// Update; a switched-off animator leaves its transforms where they are.
/// </summary>
public sealed class Animator : Script
{
    public AnimatorController? runtimeAnimatorController;
    /// <summary>Playback speed of every state.</summary>
    public float speed = 1f;

    /// <summary>
    /// The controller that the arrays, bindings and states below were built from; null forces a
    /// rebuild.
    /// </summary>
    AnimatorController? bound;
    /// <summary>
    /// Parallel to the controller's parameter list. All kinds share float storage: bools and
    /// triggers are 0 or 1, and integers beyond 16,777,216 may be rounded.
    /// </summary>
    float[] values = [];
    readonly List<AnimatedBinding> bindings = new();
    /// <summary>
    /// For each clip, one index into bindings per track, or -1 where no transform was found.
    /// Reordering bindings would therefore break it.
    /// </summary>
    readonly Dictionary<AnimationClip, int[]> trackTargets = new();
    AnimatorState? current;
    /// <summary>
    /// Seconds, never wrapped here: a looping state runs past its length, so whole plays can be
    /// counted and exit times beyond 1 work.
    /// </summary>
    float currentTime;
    /// <summary>
    /// The state fading out; null means no blend is running.
    /// </summary>
    AnimatorState? previous;
    float previousTime;
    float blendElapsed;
    float blendDuration;
    HashSet<string>? warned;

    /// <summary>A stable hash of a state or parameter name, as <see cref="AnimatorStateInfo"/> reports them.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 units; it relies on unsigned multiplication wrapping around. "a"
        // gives 0xE40C292C, returned as the negative int -468965076.
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        return (int)h;
    }

    protected override void OnEnable() => Engine.GetSystem<AnimatorSystem>().Add(this);
    protected override void OnDisable() => Engine.FindSystem<AnimatorSystem>()?.Remove(this);

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorControllerParameterType.Bool);
    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;
    /// <summary>
    /// The trigger stays set until a transition uses it, ResetTrigger clears it or the animator
    /// binds again.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorControllerParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorControllerParameterType.Trigger);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorControllerParameterType.Int);
    /// <summary>
    /// The cast drops the fraction, so a Float parameter holding 2.9 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorControllerParameterType.Float);
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    void Set(string name, float value, AnimatorControllerParameterType type)
    {
        int i = IndexOf(name, type);
        if (i >= 0) values[i] = value;
    }

    float Get(string name, AnimatorControllerParameterType type)
    {
        int i = IndexOf(name, type);
        return i >= 0 ? values[i] : 0f;
    }

    /// <summary>
    /// Returns -1 silently without a controller, and with a one-time warning when no usable
    /// parameter is found. Bool, Int and Float accept each other's accessors; a Trigger matches
    /// only trigger calls.
    /// </summary>
    int IndexOf(string name, AnimatorControllerParameterType type)
    {
        if (!EnsureBound()) return -1;
        List<AnimatorControllerParameter> ps = bound!.parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            if (ps[i].name != name) continue;
            if (ps[i].type == type || (type != AnimatorControllerParameterType.Trigger && ps[i].type != AnimatorControllerParameterType.Trigger))
                return i;
            // Only the first parameter of this name counts; if its kind is incompatible the search
            // ends in the warning.
            break;
        }
        WarnOnce(name, $"Animator on '{this.name}': parameter '{name}' does not exist.");
        return -1;
    }

    void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>();
        if (warned.Add(key)) Log.Warning(message, this);
    }

    // ---- states ----

    /// <summary>Jumps to a state by short name or full path. Without a time, a state already playing keeps
    /// its time and another starts from its beginning.</summary>
    public void Play(string stateNameOrPath, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        if (!EnsureBound()) return;
        AnimatorState? s = bound!.FindState(stateNameOrPath);
        if (s == null)
        {
            // The prefix keeps a state and a parameter of the same name from silencing each
            // other's warning.
            WarnOnce("state:" + stateNameOrPath, $"Animator on '{name}': state '{stateNameOrPath}' could not be found.");
            return;
        }
        Jump(s, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        _ = layer;
        if (!EnsureBound()) return;
        AnimatorState? s = bound!.FindState(stateHash);
        // An unknown hash is ignored without a warning, unlike an unknown name.
        if (s != null) Jump(s, normalizedTime);
    }

    /// <summary>Blends from what plays now into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateNameOrPath, float seconds)
    {
        if (!EnsureBound()) return;
        AnimatorState? s = bound!.FindState(stateNameOrPath);
        if (s == null) return;
        // Zero or negative seconds switch at once. Naming the current state restarts it and blends
        // it with its own earlier time.
        StartTransition(s, seconds);
    }

    /// <summary>
    /// Ends a running blend even when the time is kept. A normalized time of 0.5 on a 2 s state
    /// starts it at 1 s.
    /// </summary>
    void Jump(AnimatorState s, float normalizedTime)
    {
        bool keep = float.IsNegativeInfinity(normalizedTime) && s == current;
        if (!keep) currentTime = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime * s.length;
        current = s;
        previous = null;
        blendDuration = 0f;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        _ = layer;
        EnsureBound();
        // During a blend this describes the incoming state. 3 s into a 2 s state reports 1.5.
        return new AnimatorStateInfo(current, current == null ? 0f : currentTime / current.length, speed);
    }

    public bool IsInTransition(int layer)
    {
        _ = layer;
        return previous != null;
    }

    public bool HasState(int layer, int stateHash)
    {
        _ = layer;
        return EnsureBound() && bound!.FindState(stateHash) != null;
    }

    /// <summary>Takes the current poses of the animated transforms as their rest poses again.</summary>
    public void Rebind()
    {
        // Defeats the early return in EnsureBound, so parameters also return to their defaults and
        // the default state starts over.
        bound = null;
        EnsureBound();
    }

    // ---- evaluation ----

    bool EnsureBound()
    {
        // Only the controller itself is compared. One that gains parameters, states or tracks
        // after binding needs Rebind, because the arrays are sized here.
        if (bound == runtimeAnimatorController && bound != null) return true;
        AnimatorController? c = runtimeAnimatorController;
        bound = c;
        bindings.Clear();
        trackTargets.Clear();
        previous = null;
        current = null;
        if (c == null)
        {
            values = [];
            return false;
        }
        values = new float[c.parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            AnimatorControllerParameter p = c.parameters[i];
            values[i] = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
        // Clips of all states are bound up front, and every binding is applied each frame. A
        // transform the current state does not move thus returns to rest. Clips shared by states
        // are bound once.
        foreach (AnimatorState s in c.states)
            if (s.motion != null && !trackTargets.ContainsKey(s.motion)) trackTargets[s.motion] = Bind(s.motion);
        // With no default state, Tick does nothing until Play or CrossFade picks one.
        current = c.defaultState;
        currentTime = 0f;
        return true;
    }

    int[] Bind(AnimationClip clip)
    {
        var targets = new int[clip.tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            AnimationTrack track = clip.tracks[i];
            Transform? t = track.path.Length == 0 ? transform : FindDeep(transform, track.path);
            if (t == null)
            {
                targets[i] = -1; // models without this part simply do not move it
                continue;
            }
            // One binding per transform lets tracks from both blended states add up in one place
            // before being applied.
            int b = bindings.FindIndex(x => x.target == t);
            if (b < 0)
            {
                b = bindings.Count;
                bindings.Add(new AnimatedBinding(t));
            }
            AnimatedBinding binding = bindings[b];
            // Relies on the enum's order: positions, then rotations, then scales. Parts left
            // unflagged are never written by Apply.
            if (track.channel <= AnimatedChannel.PositionZ) binding.usesPosition = true;
            else if (track.channel <= AnimatedChannel.RotationZ) binding.usesRotation = true;
            else binding.usesScale = true;
            targets[i] = b;
        }
        return targets;
    }

    /// <summary>
    /// Tries the transform's own lookup first, then goes depth first by name. A child's whole
    /// subtree is searched before its next sibling, which decides between duplicate names.
    /// </summary>
    static Transform? FindDeep(Transform root, string path)
    {
        Transform? direct = root.Find(path);
        if (direct != null) return direct;
        foreach (Transform c in root.children)
        {
            if (c.name == path) return c;
            Transform? found = FindDeep(c, path);
            if (found != null) return found;
        }
        return null;
    }

    internal void Tick(float dt)
    {
        if (!EnsureBound() || current == null) return;
        float step = dt * speed;
        currentTime += step * current.speed;
        if (previous != null)
        {
            previousTime += step * previous.speed;
            // Blend time ignores playback speed: a 0.2 s fade takes 0.2 s even at speed 2.
            blendElapsed += dt;
            if (blendElapsed >= blendDuration) previous = null;
        }
        // Transitions wait while a blend runs; triggers set meanwhile stay set and can be used in
        // the tick that ends it.
        if (previous == null) CheckTransitions();

        for (int i = 0; i < bindings.Count; i++) bindings[i].Clear();
        // A blend always has a positive duration, so the division holds. 0.05 s into 0.2 s gives
        // the new state 0.25 and the old 0.75; a transition taken this tick starts at 0.
        float w = previous == null ? 1f : Mathf.Clamp01(blendElapsed / blendDuration);
        Sample(current, currentTime, w);
        if (previous != null) Sample(previous, previousTime, 1f - w);
        for (int i = 0; i < bindings.Count; i++) bindings[i].Apply();
    }

    void CheckTransitions()
    {
        // Any-state transitions come before the state's own, each in list order, and at most one
        // is taken per tick.
        List<AnimatorStateTransition> any = bound!.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorStateTransition t = any[i];
            // Without this skip, a condition that stays true would restart the state again and
            // again.
            if (t.destination == current && !t.canTransitionToSelf) continue;
            if (TryTake(t)) return;
        }
        List<AnimatorStateTransition> own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i])) return;
    }

    bool TryTake(AnimatorStateTransition t)
    {
        // Exit time counts plays: 0.9 on a 2 s state opens at 1.8 s and stays open through later
        // loops.
        if (t.hasExitTime && currentTime / current!.length < t.exitTime) return false;
        AnimatorCondition[] conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
            if (!Holds(conds[i])) return false;
        // Triggers are used up only after every condition holds, so a refused transition leaves
        // them for another.
        for (int i = 0; i < conds.Length; i++)
        {
            int p = ParameterIndex(conds[i].parameter);
            if (p >= 0 && bound!.parameters[p].type == AnimatorControllerParameterType.Trigger) values[p] = 0f;
        }
        StartTransition(t.destination, t.duration);
        return true;
    }

    void StartTransition(AnimatorState to, float duration)
    {
        if (duration > 0f && current != null)
        {
            // Must be saved before current is overwritten below. If a blend was already running,
            // its older state drops out here.
            previous = current;
            previousTime = currentTime;
            blendElapsed = 0f;
            blendDuration = duration;
        }
        else
        {
            previous = null;
        }
        current = to;
        currentTime = 0f;
    }

    int ParameterIndex(string name)
    {
        List<AnimatorControllerParameter> ps = bound!.parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].name == name) return i;
        return -1;
    }

    bool Holds(AnimatorCondition c)
    {
        int i = ParameterIndex(c.parameter);
        // A missing parameter fails every mode, including IfNot and NotEqual.
        if (i < 0) return false;
        float v = values[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    void Sample(AnimatorState state, float time, float weight)
    {
        AnimationClip? clip = state.motion;
        if (clip == null || weight <= 0f) return;
        // At 2.5 s, a 2 s clip samples 0.5 s when looping and otherwise holds at 2 s.
        float t = clip.loop ? Mathf.Repeat(time, clip.length) : MathF.Min(time, clip.length);
        int[] targets = trackTargets[clip];
        List<AnimationTrack> tracks = clip.tracks;
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] < 0) continue;
            AnimationTrack track = tracks[i];
            // Weighted offsets from rest: scale 2 at weight 0.25 adds 0.25, giving a factor of
            // 1.25 if the other state leaves scale alone.
            bindings[targets[i]].Add(track.channel, track.Sample(t), weight);
        }
    }
}

/// <summary>Steps every enabled animator once per frame, after Update.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    readonly List<Animator> animators = new();

    public override int order => -100;

    /// <summary>
    /// The check stops a repeated Add from ticking an animator twice per frame.
    /// </summary>
    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    public override void Update(float dt)
    {
        // An index loop, since a foreach would throw if an animator were added or removed during
        // the pass.
        for (int i = 0; i < animators.Count; i++)
        {
            Animator a = animators[i];
            if (a.isActiveAndEnabled) a.Tick(dt);
        }
    }
}
