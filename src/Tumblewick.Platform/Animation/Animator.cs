/*
 * Plays clips on a game object through a state machine whose shared definition, the controller,
 * holds no per-object data; parameter values, playing state and caches live in the animator.
 * Enabling registers the animator with the animation system, which calls its Advance once per
 * frame until it is disabled. Advance chooses a transition, moves the clock, samples the clip and
 * then fires events, in that order. Play, transitions and resets all switch state through Enter,
 * which only records the change; the pose follows at the next sampling. Track targets and event
 * receivers are looked up once per state and kept until the controller is replaced.
 */
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// One animation controller per object, driven by named triggers, flags and numbers. Each frame
/// (after the delayed calls, before late work) the animator takes the first transition whose
/// conditions hold (from any state first, then from the playing state), advances the playing
/// state's clip, writes its tracks and fires the events it passed. With <see cref="unscaledTime"/>
/// it runs in real time, so a window shown while the game is paused still animates.
/// Re-activating the object starts the animator afresh in its default state with default parameters.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    /// <summary>Run in real time, so windows shown while paused still animate.</summary>
    public bool unscaledTime;
    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>
    /// The animation system's slot list reaches this field by reference, so code here should not
    /// write to it.
    /// </summary>
    internal int systemSlot = -1;
    /// <summary>
    /// One number per parameter, at the parameter's index. Triggers and bools are stored as 0 or 1,
    /// ints as floats, which are exact up to 16,777,216.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private AnimatorState? _state;
    private float _stateTime;
    /// <summary>
    /// Set by Enter when a state begins at time 0 and used up by the next Advance. It makes the
    /// first event window include its lower edge, so an event at time 0 fires.
    /// </summary>
    private bool _fromStart;
    /// <summary>
    /// Grows on each Enter, also when the same state restarts, which comparing _state alone would
    /// not reveal. Event firing uses it to notice that a handler switched state.
    /// </summary>
    private int _enterCount;
    /// <summary>
    /// Keeps the first enabling from resetting, so parameters and a state set before then survive.
    /// </summary>
    private bool _everEnabled;
    /// <summary>
    /// Indexed by state, then by track. A null row is not built yet; a null entry inside a row is a
    /// track whose target was not found.
    /// </summary>
    private Binding?[]?[] _bindings = Array.Empty<Binding?[]?>();
    /// <summary>
    /// Indexed by state, then by event. A null entry is not resolved yet, while an empty array
    /// means the lookup ran and found no receiver.
    /// </summary>
    private Action[]?[]?[] _receivers = Array.Empty<Action[]?[]?>();
    private HashSet<string>? _warned;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again keeps the playing state and the parameter
            // values.
            if (_controller == value) return;
            _controller = value;
            _state = null;
            _bindings = Array.Empty<Binding?[]?>();
            _receivers = Array.Empty<Action[]?[]?>();
            if (value == null) { _values = Array.Empty<float>(); return; }
            // From here the controller's building methods throw. The arrays below are sized from
            // its counts, so a parameter or state added later would have no slot in them.
            value.sealedForUse = true;
            _values = new float[value.parameters.Count];
            _bindings = new Binding?[]?[value.states.Count];
            _receivers = new Action[]?[]?[value.states.Count];
            ResetParameters();
            if (value.defaultState != null) Enter(value.defaultState, 0f);
        }
    }

    // ----- parameters -----

    public void SetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) _values[p.index] = 1; }
    public void ResetTrigger(string name) { if (Find(name, AnimatorParameterType.Trigger) is { } p) _values[p.index] = 0; }
    public void SetBool(string name, bool value) { if (Find(name, AnimatorParameterType.Bool) is { } p) _values[p.index] = value ? 1 : 0; }
    /// <summary>
    /// A missing parameter or one of another type reads as false, after a warning from Find.
    /// </summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is { } p && _values[p.index] != 0;
    public void SetFloat(string name, float value) { if (Find(name, AnimatorParameterType.Float) is { } p) _values[p.index] = value; }
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is { } p ? _values[p.index] : 0f;
    public void SetInteger(string name, int value) { if (Find(name, AnimatorParameterType.Int) is { } p) _values[p.index] = value; }
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is { } p ? (int)_values[p.index] : 0;
    /// <summary>True while a trigger is set and not yet used up by a transition.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is { } p && _values[p.index] != 0;

    // ----- states -----

    public string currentStateName => _state?.name ?? "";
    public bool IsInState(string stateName) => _state != null && _state.name == stateName;
    public bool HasState(string stateName) => _controller?.FindState(stateName) != null;

    /// <summary>Time in the playing state over its clip's length: 0 at entry, 1 at the end of the first pass, beyond 1 after.</summary>
    public float normalizedTime
    {
        get
        {
            if (_state == null) return 0f;
            float len = _state.length;
            // A state without length counts as finished at once: an exit time of 1 holds
            // immediately, but an exit time of 2 can never be reached.
            return len > 0 ? _stateTime / len : 1f;
        }
    }

    /// <summary>Seconds of clip time spent in the playing state.</summary>
    public float stateTime => _stateTime;

    /// <summary>Switches to a state. Already playing it, nothing changes; use the overload with a time to restart.</summary>
    public void Play(string stateName)
    {
        var s = FindState(stateName);
        if (s != null && s != _state) Enter(s, 0f);
    }

    /// <summary>Switches to a state at a normalized time (0 restarts it).</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var s = FindState(stateName);
        // Normalized time becomes seconds: 0.5 on a 2 second clip starts at 1 second. Events at or
        // before that point do not fire, because only a start at 0 includes the lower edge.
        if (s != null) Enter(s, MathF.Max(0, normalizedTime) * s.length);
    }

    /// <summary>
    /// Builds the per-state caches (track bindings, event receivers) of every state now, so the first
    /// time a state plays allocates nothing. Pools call it for their objects once those are complete;
    /// a state left unprepared builds its cache when it first plays.
    /// </summary>
    public void PrepareStates()
    {
        if (_controller == null) return;
        var states = _controller.states;
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].clip;
            if (clip == null) continue;
            // A child missing at this moment is stored as null and not searched for again under
            // this controller, so the hierarchy must be complete first.
            _bindings[s] ??= Bind(clip);
            var events = clip.events;
            if (events.Length == 0) continue;
            var receivers = _receivers[s] ??= new Action[]?[events.Length];
            for (int i = 0; i < events.Length; i++) receivers[i] ??= ResolveReceivers(clip, events[i]);
        }
    }

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        if (_everEnabled && _controller != null)
        {
            // Reset before registering, so the first Advance after re-enabling already sees
            // default parameters and the default state.
            ResetParameters();
            if (_controller.defaultState != null) Enter(_controller.defaultState, 0f);
        }
        _everEnabled = true;
        engine.animation.Add(this);
    }

    protected override void OnDisable() => engine.animation.Remove(this);

    // ----- the frame's work -----

    internal void Advance(float deltaTime)
    {
        var ctrl = _controller;
        if (ctrl == null) return;
        if (_state == null)
        {
            if (ctrl.defaultState == null) return;
            Enter(ctrl.defaultState, 0f);
        }

        // Only one transition is taken per call, so a chain of states needs a frame for each step.
        // Exit times are tested against the time reached last frame, so a state that reaches its
        // end is sampled there and fires its last events before it leaves.
        var next = ChooseTransition(ctrl);
        if (next != null)
        {
            var conds = next.conditions;
            // Only the triggers this transition tested are used up; others stay set and can drive
            // a later transition.
            for (int i = 0; i < conds.Count; i++)
                if (conds[i].kind == ConditionKind.Trigger) _values[conds[i].parameter] = 0;
            Enter(next.to, 0f);
        }

        // Read again after the possible Enter, so a state entered just now already advances by
        // this frame's step.
        var state = _state!;
        float prev = _stateTime;
        float now = prev + deltaTime * speed * state.speed;
        // A negative speed plays backwards and stops at the start of the clip.
        if (now < 0) now = 0;
        _stateTime = now;
        // Copied and cleared before events run. A handler may call Play, which sets the flag for
        // the new state, and clearing it afterwards would lose that state's event at time 0.
        bool fromStart = _fromStart;
        _fromStart = false;
        var clip = state.clip;
        if (clip == null) return;

        // Sampling comes before events, so handlers see this frame's pose.
        Sample(state, clip, now);
        if (clip.events.Length > 0) FireEvents(state, clip, prev, now, fromStart);
    }

    private AnimatorTransition? ChooseTransition(AnimatorController ctrl)
    {
        var any = ctrl.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this test a bool condition that stays true would restart its target on every
            // frame.
            if (t.to == _state && !t.allowSelf) continue;
            if (Holds(t)) return t;
        }
        // Transitions are tried in the order they were defined, and the first that holds wins.
        var own = _state!.transitions;
        for (int i = 0; i < own.Count; i++) if (Holds(own[i])) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        // The small tolerance absorbs float rounding, so an exit time of 1 is met from about
        // 0.99999.
        if (t.hasExitTime && normalizedTime < t.exitTime - 1e-5f) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            float v = _values[c.parameter];
            bool ok = c.kind switch
            {
                ConditionKind.Trigger => v != 0,
                ConditionKind.BoolEquals => (v != 0) == (c.threshold != 0),
                ConditionKind.Greater => v > c.threshold,
                ConditionKind.Less => v < c.threshold,
                _ => v == c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Neither samples nor fires events. Callers pass a time in seconds, not a normalized one.
    /// </summary>
    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _stateTime = time;
        _fromStart = time <= 0;
        _enterCount++;
    }

    private void Sample(AnimatorState state, AnimationClip clip, float time)
    {
        float len = clip.length;
        // Looping wraps the time: 2.5 seconds in a 1 second clip samples at 0.5, and exactly 1
        // samples at 0. Without looping the time stops at the end, which holds the last pose.
        float t = len <= 0 ? 0 : clip.loop ? time - MathF.Floor(time / len) * len : MathF.Min(time, len);
        var bindings = _bindings[state.index] ??= Bind(clip);
        var tracks = clip.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var b = bindings[i];
            if (b == null || b.target.isDestroyed) continue;
            var track = tracks[i];
            int k = track.Locate(t, out float blend);
            // At the last key there is no next one, so it blends with itself.
            int k2 = k + 1 < track.keyCount ? k + 1 : k;
            var tr = b.target.transform;
            switch (track.property)
            {
                case TrackProperty.LocalPosition:
                {
                    var v = Vector2.Lerp(track.vectors![k], track.vectors[k2], blend);
                    // Position and scale tracks hold only X and Y; Z keeps what other code gave
                    // it.
                    tr.localPosition = new Vector3(v.X, v.Y, tr.localPosition.Z);
                    break;
                }
                case TrackProperty.LocalScale:
                {
                    var v = Vector2.Lerp(track.vectors![k], track.vectors[k2], blend);
                    tr.localScale = new Vector3(v.X, v.Y, tr.localScale.Z);
                    break;
                }
                case TrackProperty.Rotation:
                    // Angles blend as plain numbers, so keys at 350 and 10 turn back through 180
                    // instead of crossing 360.
                    tr.localRotation = Mathf.LerpUnclamped(track.floats![k], track.floats[k2], blend);
                    break;
                case TrackProperty.Colour:
                    if (b.tint != null) b.tint.color = Color.Lerp(track.colours![k], track.colours[k2], blend);
                    break;
                case TrackProperty.Active:
                    // Flags and sprites do not blend: each key holds until the next. The value is
                    // written on every sampling, so it overrides changes made elsewhere.
                    b.target.SetActive(track.flags![k]);
                    break;
                case TrackProperty.Sprite:
                    if (b.spriteRenderer != null) b.spriteRenderer.sprite = track.sprites![k];
                    else if (b.image != null) b.image.sprite = track.sprites![k];
                    break;
            }
        }
    }

    private void FireEvents(AnimatorState state, AnimationClip clip, float prev, float now, bool fromStart)
    {
        float len = clip.length;
        int enterCount = _enterCount;
        if (!clip.loop || len <= 0)
        {
            // For a 1 second clip going from 0.9 to 1.2 the window is (0.9, 1]. The next frame
            // starts at 1.2, beyond the upper edge, so an event at the end fires once.
            float hi = len <= 0 ? 0 : MathF.Min(now, len);
            FireWindow(state, clip, prev, hi, fromStart, enterCount);
            return;
        }
        // With length 1, a step from 0.75 to 2.25 covers cycles 0 to 2, with windows (0.75, 1],
        // (-0.25, 1] and (-1.25, 0.25]. The negative lower edges let an event at time 0 fire in
        // each later cycle.
        int first = (int)MathF.Floor(prev / len), last = (int)MathF.Floor(now / len);
        if (last - first > 64) first = last - 64; // a huge step fires at most a few dozen rounds
        for (int cycle = first; cycle <= last; cycle++)
        {
            float offset = cycle * len;
            float lo = prev - offset, hi = MathF.Min(now - offset, len);
            // Rounding can put the cycle's start just past the current time, leaving nothing to
            // fire.
            if (hi < 0) continue;
            if (!FireWindow(state, clip, lo, hi, fromStart && cycle == first, enterCount)) return;
        }
    }

    /// <summary>Fires the events in (lo, hi] (or [lo, hi] from the start); false when an event changed the state or stopped the animator.</summary>
    private bool FireWindow(AnimatorState state, AnimationClip clip, float lo, float hi, bool inclusive, int enterCount)
    {
        var events = clip.events;
        var receivers = _receivers[state.index] ??= new Action[]?[events.Length];
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].time;
            // Stopping here relies on the events being sorted by rising time.
            if (t > hi) break;
            if (inclusive ? t < lo : t <= lo) continue;
            var calls = receivers[i] ??= ResolveReceivers(clip, events[i]);
            for (int j = 0; j < calls.Length; j++)
            {
                // Each call is guarded on its own, so a handler that throws is reported and the
                // remaining receivers still run.
                try { calls[j](); }
                catch (Exception e) { engine.ReportComponentFault(this, "animation event " + events[i].methodName, e); }
            }
            // Tested after all receivers of one event have run, so they all get it even when the
            // first one switches state. Later events of the old state are then dropped.
            if (_enterCount != enterCount || !isActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>
    /// Looks only at components on this object, not its children, and keeps their order. The result
    /// is cached, so a component added later is not called for an event already resolved.
    /// </summary>
    private Action[] ResolveReceivers(AnimationClip clip, AnimationEvent ev)
    {
        var list = new List<Action>();
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (MethodCache.TryResolve(comps[i], ev.methodName, out var a)) list.Add(a);
        if (list.Count == 0) Warn("event:" + clip.name + ":" + ev.methodName, $"animation event '{ev.methodName}' of clip '{clip.name}' on '{gameObject.path}' has no receiver");
        return list.ToArray();
    }

    private Binding?[] Bind(AnimationClip clip)
    {
        var tracks = clip.tracks;
        var result = new Binding?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            // An empty path means the animator's own object; other paths are searched from its
            // transform.
            var target = track.path.Length == 0 ? gameObject : transform.Find(track.path)?.gameObject;
            if (target == null)
            {
                Warn("path:" + clip.name + ":" + track.path, $"clip '{clip.name}' animates '{track.path}', which '{gameObject.path}' does not have");
                continue;
            }
            var b = new Binding(target);
            if (track.property == TrackProperty.Colour)
            {
                b.tint = target.GetComponent<ITintable>();
                if (b.tint == null) Warn("tint:" + clip.name + ":" + track.path, $"clip '{clip.name}' tints '{target.path}', which has nothing to tint");
            }
            else if (track.property == TrackProperty.Sprite)
            {
                b.spriteRenderer = target.GetComponent<SpriteRenderer>();
                // The image is looked up only when there is no sprite renderer, matching the
                // preference in Sample.
                if (b.spriteRenderer == null) b.image = target.GetComponent<Image>();
                if (b.spriteRenderer == null && b.image == null) Warn("sprite:" + clip.name + ":" + track.path, $"clip '{clip.name}' sets sprites on '{target.path}', which has no sprite renderer or image");
            }
            result[i] = b;
        }
        return result;
    }

    private void ResetParameters()
    {
        if (_controller == null) return;
        var ps = _controller.parameters;
        // Needs _values to be sized for this controller already, as the controller setter does
        // before calling.
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].defaultValue;
    }

    /// <summary>
    /// Returns null after a warning when the controller, the name or the type does not match.
    /// Setters then do nothing and getters return false or 0.
    /// </summary>
    private AnimatorParameter? Find(string name, AnimatorParameterType type)
    {
        if (_controller == null) { Warn("nocontroller", $"animator on '{gameObject?.path}' has no controller; '{name}' is ignored"); return null; }
        if (!_controller.parametersByName.TryGetValue(name, out var p)) { Warn("param:" + name, $"controller '{_controller.name}' on '{gameObject?.path}' has no parameter '{name}'"); return null; }
        if (p.type != type) { Warn("type:" + name, $"parameter '{name}' of controller '{_controller.name}' is a {p.type}, not a {type}"); return null; }
        return p;
    }

    private AnimatorState? FindState(string stateName)
    {
        if (_controller == null) { Warn("nocontroller", $"animator on '{gameObject?.path}' has no controller; state '{stateName}' is ignored"); return null; }
        var s = _controller.FindState(stateName);
        if (s == null) Warn("state:" + stateName, $"controller '{_controller.name}' on '{gameObject?.path}' has no state '{stateName}'");
        return s;
    }

    private void Warn(string key, string message)
    {
        // Logs each key once in this animator's life, since the set is not cleared when the
        // controller changes. This keeps a call repeated every frame from flooding the log.
        if ((_warned ??= new HashSet<string>()).Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// Holds a track's target and the components it writes to, so sampling needs no lookups per
    /// frame.
    /// </summary>
    private sealed class Binding
    {
        public readonly GameObject target;
        public ITintable? tint;
        public SpriteRenderer? spriteRenderer;
        public Image? image;
        public Binding(GameObject target) { this.target = target; }
    }
}

/// <summary>Advances every active animator once per frame, in game time or real time.</summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly SlotList<Animator> _animators = new(256, static a => ref a.systemSlot);
    internal AnimationSystem(Engine engine) { _engine = engine; }

    /// <summary>Animators that advance each frame.</summary>
    public int count => _animators.live;

    internal void Add(Animator a) => _animators.Add(a);

    internal void MakeRoom(int animators) => _animators.MakeRoom(animators);

    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        var list = _animators;
        // The count is read once, so animators appended by a handler during the loop wait for the
        // next frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            if (a == null) continue;
            // A fault is reported for its own animator, and the rest still advance.
            try { a.Advance(a.unscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { _engine.ReportComponentFault(a, "animation", e); }
        }
        // Done after the loop, because moving entries during it could skip an animator or advance
        // one twice.
        list.Compact();
    }
}
