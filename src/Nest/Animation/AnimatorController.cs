namespace Nest.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter of a controller and its value when an animator starts.</summary>
public sealed class AnimatorControllerParameter
{
    public required string name;
    public required AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on one parameter: If/IfNot for bools and triggers, the others against a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A move to <see cref="destination"/> taken when every condition holds and, with an exit time, once the
/// source state has played to that normalized time. Triggers in its conditions are used up when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    public required AnimatorState destination;
    public AnimatorCondition[] conditions = [];
    public bool hasExitTime;
    /// <summary>Normalized time of the source state (1 = one play of its clip).</summary>
    public float exitTime = 1f;
    /// <summary>Seconds the two states are blended.</summary>
    public float duration = 0.15f;
    /// <summary>For transitions from any state: may it restart the state that is already playing?</summary>
    public bool canTransitionToSelf;
}

/// <summary>A named state of the base layer: a clip played at a speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    public const string LayerName = "Base Layer";

    public readonly string name;
    public readonly string fullPath;
    public readonly int nameHash;
    public readonly int fullPathHash;
    public AnimationClip? motion;
    public float speed = 1f;
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        fullPath = LayerName + "." + name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(fullPath);
        this.motion = motion;
    }

    public float length => motion?.length ?? 1f;
    public bool loop => motion?.loop ?? false;

    /// <summary>Adds a transition; the conditions are all required.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition { destination = to, conditions = conditions };
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken once this state has played through (exit time 1) with no conditions.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState to, float exitTime = 1f, float duration = 0.15f)
    {
        var t = new AnimatorStateTransition { destination = to, hasExitTime = true, exitTime = exitTime, duration = duration };
        transitions.Add(t);
        return t;
    }
}

/// <summary>
/// The data of an animator: parameters, states (the first added is the default) and transitions, among them
/// transitions from any state. Shared by every animator that uses it; build one per kind of object.
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    public readonly List<AnimatorControllerParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    public AnimatorState? defaultState;

    public AnimatorController(string name) => this.name = name;

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        parameters.Add(new AnimatorControllerParameter { name = parameterName, type = type });
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? motion = null)
    {
        var s = new AnimatorState(stateName, motion);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition { destination = to, conditions = conditions };
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state with this short name or full path ("Base Layer.Jump"), or null.</summary>
    public AnimatorState? FindState(string nameOrPath)
    {
        foreach (AnimatorState s in states)
            if (s.name == nameOrPath || s.fullPath == nameOrPath) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (AnimatorState s in states)
            if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }
}

/// <summary>Shorthands for conditions.</summary>
public static class When
{
    public static AnimatorCondition IsTrue(string parameter) => new(AnimatorConditionMode.If, parameter);
    public static AnimatorCondition IsFalse(string parameter) => new(AnimatorConditionMode.IfNot, parameter);
    public static AnimatorCondition Triggered(string trigger) => new(AnimatorConditionMode.If, trigger);
    public static AnimatorCondition Greater(string parameter, float value) => new(AnimatorConditionMode.Greater, parameter, value);
    public static AnimatorCondition Less(string parameter, float value) => new(AnimatorConditionMode.Less, parameter, value);
    public static AnimatorCondition EqualTo(string parameter, int value) => new(AnimatorConditionMode.Equals, parameter, value);
}
