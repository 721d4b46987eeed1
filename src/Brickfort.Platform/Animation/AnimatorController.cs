namespace Brickfort.Platform;

public enum AnimatorParameterType { Float, Bool, Trigger }

/// <summary>A parameter of a controller with the value an animator starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>The float value, or 1/0 for a bool (triggers always start unset).</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// An animator's program, an asset shared by reference between animators: parameters, states (each
/// playing a clip at a speed) and transitions between them. The first state added is the default
/// one unless <see cref="DefaultState"/> says otherwise. Build it completely before it plays.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = new();
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name = "Controller") { Name = name; }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Transitions tried from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }

    /// <summary>Index of the parameter, or -1.</summary>
    public int IndexOf(string name) => name != null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"controller '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip, speed);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    AnimatorState Require(string name) => FindState(name) ?? throw new ArgumentException($"controller '{Name}' has no state '{name}'", nameof(name));

    public AnimatorTransition AddTransition(string from, string to) => Require(from).AddTransition(Require(to));

    public AnimatorTransition AddAnyStateTransition(string to) => AddAnyStateTransition(Require(to));

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        if (to.Controller != this) throw new ArgumentException("the state belongs to another controller", nameof(to));
        var t = new AnimatorTransition(null, to);
        _anyState.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>A state: plays its clip at <see cref="Speed"/> times the animator's speed, times the float
/// parameter <see cref="SpeedParameter"/> when one is named.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    /// <summary>Name of a float parameter that multiplies the playback speed (a production speed, say).</summary>
    public string? SpeedParameter { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState WithSpeedParameter(string floatParameter)
    {
        SpeedParameter = floatParameter;
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        if (to.Controller != Controller) throw new ArgumentException("the state belongs to another controller", nameof(to));
        var t = new AnimatorTransition(this, to);
        _transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
}

public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public float Threshold { get; }
}

/// <summary>
/// A move to <see cref="Destination"/>, taken when every condition holds and, with an exit time,
/// once the source state's normalized time has reached <see cref="ExitTime"/>. A transition with
/// neither conditions nor exit time is never taken. Triggers in its conditions are consumed when it
/// is taken. The switch of state is instant; a <see cref="Duration"/> only blends the pose of the
/// curves the new clip drives from where they stood.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or null for an any-state transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state (1 = one pass of its clip).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds over which the pose blends into the new state; 0 is a cut.</summary>
    public float Duration { get; set; }
    /// <summary>For any-state transitions: may it restart the state that already plays? (Off by default, so a held bool does not restart its state every frame.)</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrue(string boolParameter) => When(boolParameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenFalse(string boolParameter) => When(boolParameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenTrigger(string triggerParameter) => When(triggerParameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenGreater(string floatParameter, float threshold) => When(floatParameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string floatParameter, float threshold) => When(floatParameter, AnimatorConditionMode.Less, threshold);

    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
