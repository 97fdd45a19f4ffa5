namespace Tumblewick.Platform;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }

public sealed class AnimatorParameter
{
    public readonly string name;
    public readonly AnimatorParameterType type;
    public readonly float defaultValue;
    internal readonly int index;
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    { this.name = name; this.type = type; this.defaultValue = defaultValue; this.index = index; }
}

public sealed class AnimatorState
{
    public readonly string name;
    public readonly AnimationClip? clip;
    public readonly float speed;
    internal readonly int index;
    internal readonly List<AnimatorTransition> transitions = new();
    internal AnimatorState(string name, AnimationClip? clip, float speed, int index) { this.name = name; this.clip = clip; this.speed = speed; this.index = index; }
    public float length => clip?.length ?? 0f;
    public IReadOnlyList<AnimatorTransition> transitionList => transitions;
}

internal enum ConditionKind : byte { Trigger, BoolEquals, Greater, Less, Equals }

internal readonly record struct AnimatorCondition(ConditionKind kind, int parameter, float threshold);

public sealed class AnimatorTransition
{
    /// <summary>Null for a transition from any state.</summary>
    public readonly AnimatorState? from;
    public readonly AnimatorState to;
    internal readonly List<AnimatorCondition> conditions = new();
    /// <summary>Normalized time the source state must reach first; negative when there is none.</summary>
    public float exitTime { get; internal set; } = -1f;
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool allowSelf { get; internal set; }
    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { this.from = from; this.to = to; }
    public bool hasExitTime => exitTime >= 0;
}

/// <summary>Sets the conditions of one transition; every condition must hold (and the exit time be reached) for it to be taken.</summary>
public sealed class TransitionBuilder
{
    private readonly AnimatorController _controller;
    private readonly AnimatorTransition _t;
    internal TransitionBuilder(AnimatorController controller, AnimatorTransition t) { _controller = controller; _t = t; }

    /// <summary>The trigger is set; taking the transition uses it up.</summary>
    public TransitionBuilder Trigger(string parameter) => Add(ConditionKind.Trigger, parameter, 0, AnimatorParameterType.Trigger);
    public TransitionBuilder Bool(string parameter, bool value) => Add(ConditionKind.BoolEquals, parameter, value ? 1 : 0, AnimatorParameterType.Bool);
    /// <summary>The float or int parameter is greater than the threshold.</summary>
    public TransitionBuilder Greater(string parameter, float threshold) => Add(ConditionKind.Greater, parameter, threshold, null);
    /// <summary>The float or int parameter is less than the threshold.</summary>
    public TransitionBuilder Less(string parameter, float threshold) => Add(ConditionKind.Less, parameter, threshold, null);
    /// <summary>The int parameter equals the value.</summary>
    public TransitionBuilder Equal(string parameter, int value) => Add(ConditionKind.Equals, parameter, value, AnimatorParameterType.Int);
    /// <summary>Waits until the source state's normalized time reaches this (1 = the end of its clip).</summary>
    public TransitionBuilder ExitTime(float normalizedTime = 1f)
    {
        if (normalizedTime < 0 || float.IsNaN(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"controller '{_controller.name}': exit time must not be negative");
        _t.exitTime = normalizedTime;
        return this;
    }
    /// <summary>A transition from any state may also restart its own target.</summary>
    public TransitionBuilder AllowSelf() { _t.allowSelf = true; return this; }

    private TransitionBuilder Add(ConditionKind kind, string parameter, float threshold, AnimatorParameterType? required)
    {
        var p = _controller.Parameter(parameter)
            ?? throw new ArgumentException($"controller '{_controller.name}': transition to '{_t.to.name}' names unknown parameter '{parameter}'");
        bool ok = required.HasValue ? p.type == required.Value : p.type is AnimatorParameterType.Float or AnimatorParameterType.Int;
        if (!ok) throw new ArgumentException($"controller '{_controller.name}': condition {kind} cannot test {p.type} parameter '{parameter}'");
        _t.conditions.Add(new AnimatorCondition(kind, p.index, threshold));
        return this;
    }
}

/// <summary>
/// States, transitions and parameters shared by every animator that uses it, built in C#:
/// <code>
/// var box = new AnimatorController("coinbox")
///     .Trigger("Pop")
///     .State("Idle", idleClip)
///     .State("Pop", popClip)
///     .Transition("Idle", "Pop", t => t.Trigger("Pop"))
///     .Transition("Pop", "Idle", t => t.ExitTime(1f));
/// </code>
/// The first state is the default unless <see cref="Default"/> names another. Name parameters
/// and states before transitions use them. A controller is fixed once an animator uses it.
/// </summary>
public sealed class AnimatorController
{
    public readonly string name;
    internal readonly List<AnimatorParameter> parameters = new();
    internal readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorState> states = new();
    internal readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyStateTransitions = new();
    internal AnimatorState? defaultState;
    internal bool sealedForUse;

    public AnimatorController(string name = "controller") { this.name = name; }

    public IReadOnlyList<AnimatorParameter> parameterList => parameters;
    public IReadOnlyList<AnimatorState> stateList => states;
    public AnimatorState? defaultStateOrNull => defaultState;

    public AnimatorController Trigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger, 0);
    public AnimatorController Bool(string parameter, bool initial = false) => AddParameter(parameter, AnimatorParameterType.Bool, initial ? 1 : 0);
    public AnimatorController Float(string parameter, float initial = 0f) => AddParameter(parameter, AnimatorParameterType.Float, initial);
    public AnimatorController Int(string parameter, int initial = 0) => AddParameter(parameter, AnimatorParameterType.Int, initial);

    /// <summary>Adds a state playing a clip (null for an empty state) at a speed.</summary>
    public AnimatorController State(string state, AnimationClip? clip = null, float speed = 1f)
    {
        Editable();
        if (string.IsNullOrWhiteSpace(state)) throw new ArgumentException($"controller '{name}': a state needs a name");
        if (statesByName.ContainsKey(state)) throw new ArgumentException($"controller '{name}': state '{state}' is defined twice");
        if (float.IsNaN(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        var s = new AnimatorState(state, clip, speed, states.Count);
        states.Add(s);
        statesByName[state] = s;
        defaultState ??= s;
        return this;
    }

    public AnimatorController Default(string state) { Editable(); defaultState = RequireState(state); return this; }

    /// <summary>A transition from one state to another, taken when its conditions hold.</summary>
    public AnimatorController Transition(string from, string to, Action<TransitionBuilder> conditions)
    {
        Editable();
        var f = RequireState(from);
        var t = new AnimatorTransition(f, RequireState(to));
        conditions(new TransitionBuilder(this, t));
        Check(t);
        f.transitions.Add(t);
        return this;
    }

    /// <summary>A transition taken from whatever state is playing (checked before the state's own ones).</summary>
    public AnimatorController AnyState(string to, Action<TransitionBuilder> conditions)
    {
        Editable();
        var t = new AnimatorTransition(null, RequireState(to));
        conditions(new TransitionBuilder(this, t));
        Check(t);
        anyStateTransitions.Add(t);
        return this;
    }

    public AnimatorParameter? Parameter(string parameter) => parametersByName.GetValueOrDefault(parameter);
    public AnimatorState? FindState(string state) => statesByName.GetValueOrDefault(state);

    private void Check(AnimatorTransition t)
    {
        if (t.conditions.Count == 0 && !t.hasExitTime)
            throw new ArgumentException($"controller '{name}': transition to '{t.to.name}' needs a condition or an exit time");
    }

    private AnimatorController AddParameter(string parameter, AnimatorParameterType type, float initial)
    {
        Editable();
        if (string.IsNullOrWhiteSpace(parameter)) throw new ArgumentException($"controller '{name}': a parameter needs a name");
        if (parametersByName.ContainsKey(parameter)) throw new ArgumentException($"controller '{name}': parameter '{parameter}' is defined twice");
        var p = new AnimatorParameter(parameter, type, initial, parameters.Count);
        parameters.Add(p);
        parametersByName[parameter] = p;
        return this;
    }

    private AnimatorState RequireState(string state)
        => statesByName.GetValueOrDefault(state) ?? throw new ArgumentException($"controller '{name}': no state named '{state}' (define states before transitions)");

    private void Editable()
    {
        if (sealedForUse) throw new InvalidOperationException($"controller '{name}' is already in use; build it completely before giving it to an animator");
    }

    public override string ToString() => $"AnimatorController({name}: {states.Count} states)";
}
