using System.Numerics;

namespace Brickfort.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Once per frame, in Update:
///   1. the first transition that holds is taken (any-state transitions first, then the playing
///      state's, each in the order they were added); triggers it tests are consumed;
///   2. the state's clip advances by DeltaTime x <see cref="Speed"/> x the state's speed;
///   3. the clip's curves pose their objects, then the events whose time was crossed fire, in time
///      order, each once per pass: an event calls the operation of that name on every component
///      of this object (<see cref="Component.Invoke"/>).
/// An event handler that changes the state (Play, a new controller, deactivation) ends the firing
/// of the old state's remaining events at once. Becoming active again starts over from the default
/// state; deactivation returns the parameters to their defaults, so values set while the object is
/// inactive are kept for its activation. Nothing here allocates per frame.
/// </summary>
public sealed partial class Animator : Component
{
    const double Eps = 1e-6;
    /// <summary>Whole loops of one clip replayed in a single frame at most, so an absurd speed cannot stall a frame.</summary>
    const int MaxLoopsPerFrame = 64;

    AnimatorController? _controller;
    float _speed = 1f;

    [NotCopied] float[] _values = Array.Empty<float>();
    [NotCopied] AnimatorController? _valuesFor;
    [NotCopied] AnimatorState? _state;
    [NotCopied] double _phase;   // seconds into the current pass (keeps counting past the end of a one-shot clip)
    [NotCopied] long _passes;    // completed passes of a looping clip
    [NotCopied] bool _fresh;     // entered and not yet advanced: events at time 0 are due
    [NotCopied] int _serial;     // bumps at every entry; firing stops when it changes under us
    [NotCopied] Dictionary<AnimationClip, Binding>? _bindings;
    [NotCopied] Binding? _binding;
    [NotCopied] AnimatorController? _preparedFor;
    [NotCopied] float _blendDuration;
    [NotCopied] float _blendElapsed;
    [NotCopied] float _posedAt = float.NaN;
    [NotCopied] int _posedSerial = -1;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            _serial++;
            EnsureValues();
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Playback multiplier of every state (1 = authored speed; negative counts as 0).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    public bool IsInState(string stateName) => _state != null && _state.Name == stateName;

    /// <summary>Passes of the current state's clip so far: 0.5 is half way through the first pass, 2.25 a quarter into the third loop.
    /// A state without a clip (or with a zero-length one) counts as done (1).</summary>
    public double NormalizedTime
    {
        get
        {
            if (_state == null) return 0;
            var clip = _state.Clip;
            if (clip == null || clip.Length <= 0) return 1;
            return _passes + _phase / clip.Length;
        }
    }

    // ---- parameters ---------------------------------------------------------------------------------
    public bool HasParameter(string name) => _controller != null && _controller.IndexOf(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Find(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        if (i >= 0) _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float, AnimatorParameterType.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, AnimatorParameterType.Trigger, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Index of a parameter of one of the two types, or -1 (unknown names and other types are ignored).</summary>
    int Find(string name, AnimatorParameterType a, AnimatorParameterType b)
    {
        var c = _controller;
        if (c == null) return -1;
        EnsureValues();
        int i = c.IndexOf(name);
        if (i < 0) return -1;
        var t = c.Parameters[i].Type;
        return t == a || t == b ? i : -1;
    }

    void EnsureValues()
    {
        var c = _controller;
        if (c == null) return;
        int n = c.Parameters.Count;
        if (_valuesFor == c && _values.Length == n) return;
        var old = _values;
        bool keep = _valuesFor == c;
        _values = new float[n];
        for (int i = 0; i < n; i++) _values[i] = keep && i < old.Length ? old[i] : c.Parameters[i].DefaultValue;
        _valuesFor = c;
    }

    void ResetValues()
    {
        var c = _controller;
        if (c == null || _valuesFor != c) return;
        for (int i = 0; i < _values.Length && i < c.Parameters.Count; i++) _values[i] = c.Parameters[i].DefaultValue;
    }

    // ---- states -----------------------------------------------------------------------------------
    /// <summary>
    /// Switches to a state at once. With the default <paramref name="normalizedTime"/> a state that
    /// already plays goes on where it is; otherwise the state starts at that normalized time.
    /// Unknown states are ignored.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        var s = _controller?.FindState(stateName);
        if (s == null) return;
        EnsureValues();
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_state != s) Enter(s, 0f);
            return;
        }
        Enter(s, 0f);
        double length = s.Clip?.Length ?? 0;
        if (normalizedTime > 0 && length > 0 && float.IsFinite(normalizedTime))
        {
            double t = normalizedTime * length;
            if (s.Clip!.Loop)
            {
                _passes = (long)Math.Floor(t / length);
                _phase = t - _passes * length;
            }
            else _phase = t;
            _fresh = false;
        }
    }

    void EnterDefault()
    {
        _state = null;
        var c = _controller;
        if (c == null) return;
        EnsureValues();
        PrepareBindings(c);
        if (c.DefaultState != null) Enter(c.DefaultState, 0f);
    }

    /// <summary>
    /// Finds the objects of every clip the controller can play, and the operations its events call on
    /// this object's components, when the animator wakes, so that entering a state or firing an event
    /// for the first time in the middle of a wave (an enemy's first blow on a wall) allocates nothing.
    /// </summary>
    void PrepareBindings(AnimatorController c)
    {
        if (_preparedFor == c) return;
        _preparedFor = c;
        var states = c.States;
        var components = GameObject.ComponentList;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            if (clip == null) continue;
            for (int e = 0; e < clip.Events.Count; e++)
                for (int k = 0; k < components.Count; k++)
                    if (components[k] != this) MethodCache.Operation(components[k].GetType(), clip.Events[e].FunctionName);
            if (clip.Curves.Count == 0) continue;
            _bindings ??= new Dictionary<AnimationClip, Binding>(ReferenceEqualityComparer.Instance);
            if (_bindings.ContainsKey(clip)) continue;
            var b = new Binding(clip);
            _bindings[clip] = b;
            b.Resolve(this);
        }
    }

    void Enter(AnimatorState state, float blendSeconds)
    {
        _state = state;
        _phase = 0;
        _passes = 0;
        _fresh = true;
        _serial++;
        _binding = state.Clip != null && state.Clip.Curves.Count > 0 ? BindingFor(state.Clip) : null;
        _blendDuration = _binding != null ? blendSeconds : 0f;
        _blendElapsed = 0f;
        if (_blendDuration > 0) _binding!.Capture();
    }

    internal override void OnBecameLive() => EnterDefault();

    internal override void PrepareAsleep()
    {
        if (_controller == null) return;
        EnsureValues();
        PrepareBindings(_controller);
    }

    internal override void OnStoppedLive()
    {
        _state = null;
        _serial++;
        ResetValues();
    }

    // ---- the frame ---------------------------------------------------------------------------------
    protected internal override void Update()
    {
        if (_controller == null) return;
        if (_state == null || _state.Controller != _controller)
        {
            EnterDefault();
            if (_state == null) return;
        }
        EnsureValues();

        var taken = FindTransition();
        if (taken != null)
        {
            ConsumeTriggers(taken);
            Enter(taken.Destination, taken.Duration);
        }

        float dt = Time.DeltaTime;
        double delta = (double)dt * _speed * StateSpeed(_state!);
        if (!(delta > 0) || !double.IsFinite(delta)) delta = 0;
        Advance(delta, dt);
    }

    float StateSpeed(AnimatorState s)
    {
        float k = s.Speed;
        if (s.SpeedParameter != null) k *= GetFloat(s.SpeedParameter);
        return k;
    }

    AnimatorTransition? FindTransition()
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == _state && !t.CanTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    bool Holds(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime) return false;
        if (t.HasExitTime && NormalizedTime < t.ExitTime - Eps) return false;
        var parameters = _controller!.Parameters;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = _controller.IndexOf(c.Parameter);
            if (p < 0) return false;
            float v = _values[p];
            var type = parameters[p].Type;
            switch (c.Mode)
            {
                case AnimatorConditionMode.If:
                    if (v == 0f) return false;
                    break;
                case AnimatorConditionMode.IfNot:
                    if (type == AnimatorParameterType.Trigger || v != 0f) return false;
                    break;
                case AnimatorConditionMode.Greater:
                    if (type != AnimatorParameterType.Float || !(v > c.Threshold)) return false;
                    break;
                case AnimatorConditionMode.Less:
                    if (type != AnimatorParameterType.Float || !(v < c.Threshold)) return false;
                    break;
            }
        }
        return true;
    }

    void ConsumeTriggers(AnimatorTransition t)
    {
        var parameters = _controller!.Parameters;
        var conditions = t.Conditions;
        // by index: a foreach over the read-only list would box its enumerator at every transition
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int p = _controller.IndexOf(c.Parameter);
            if (p >= 0 && parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0f;
        }
    }

    void Advance(double delta, float dt)
    {
        var clip = _state!.Clip;
        int serial = _serial;
        bool fresh = _fresh;
        _fresh = false;
        double length = clip?.Length ?? 0;
        double start = _phase;
        bool wrapped = false;
        long fullPasses = 0;

        if (clip == null || length <= 0 || !clip.Loop) _phase = start + delta;
        else
        {
            double total = start + delta;
            if (total >= length - Eps)
            {
                double k = Math.Max(1, Math.Floor((total + Eps) / length));
                _phase = Math.Max(0, total - k * length);
                _passes += (long)k;
                fullPasses = (long)k - 1;
                wrapped = true;
            }
            else _phase = total;
        }

        if (_binding != null && clip != null)
        {
            if (_blendDuration > 0) _blendElapsed += dt;
            ApplyPose(clip, (float)(clip.Loop ? _phase : Math.Min(_phase, length)), serial);
            if (serial != _serial || !IsActiveAndEnabled) return;
        }

        if (clip == null || clip.Events.Count == 0) return;
        if (length <= 0)
        {
            if (fresh) FireWindow(clip, 0, 0, true, serial);
            return;
        }
        if (!clip.Loop)
        {
            FireWindow(clip, start, Math.Min(_phase, length), fresh, serial);
            return;
        }
        if (!wrapped)
        {
            FireWindow(clip, start, _phase, fresh, serial);
            return;
        }
        if (!FireWindow(clip, start, length, fresh, serial)) return;
        long replay = Math.Min(fullPasses, MaxLoopsPerFrame);
        for (long i = 0; i < replay; i++)
            if (!FireWindow(clip, 0, length, true, serial)) return;
        FireWindow(clip, 0, _phase, true, serial);
    }

    /// <summary>Fires the events in (lo, hi], or [lo, hi] with <paramref name="includeLo"/>; false once the state changed under us.</summary>
    bool FireWindow(AnimationClip clip, double lo, double hi, bool includeLo, int serial)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            double t = e.Time;
            if (t > hi + Eps) break;
            if (includeLo ? t < lo - Eps : t <= lo + Eps) continue;
            Dispatch(e.FunctionName);
            if (serial != _serial || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    void Dispatch(string functionName)
    {
        var scene = RunningScene;
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == this || c.IsDestroyed) continue;
            try { MethodCache.Invoke(c, functionName); }
            catch (Exception e) when (!scene.RethrowExceptions)
            {
                scene.ReportException(c, "animation event " + functionName, e);
            }
        }
    }

    void ApplyPose(AnimationClip clip, float time, int serial)
    {
        var b = _binding!;
        if (b.Targets.Length != clip.Curves.Count) b.Resolve(this);
        bool blending = _blendDuration > 0 && _blendElapsed < _blendDuration;
        if (_blendDuration > 0 && !blending)
        {
            _blendDuration = 0; // the blend's last frame poses exactly what the clip says
            _posedSerial = -1;
        }
        if (!blending && _posedSerial == serial && _posedAt == time) return;
        _posedSerial = serial;
        _posedAt = time;
        float w = blending ? _blendElapsed / _blendDuration : 1f;

        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var target = b.Targets[i];
            if (target == null || target.GameObject.IsDestroyed) continue;
            var curve = curves[i];
            switch (curve.Property)
            {
                case ClipProperty.LocalPosition:
                {
                    var v = curve.Sample(time);
                    if (blending) v = Vector3.Lerp(b.FromV[i], v, w);
                    if (target.LocalPosition != v) target.LocalPosition = v;
                    break;
                }
                case ClipProperty.LocalScale:
                {
                    var v = curve.Sample(time);
                    if (blending) v = Vector3.Lerp(b.FromV[i], v, w);
                    if (target.LocalScale != v) target.LocalScale = v;
                    break;
                }
                case ClipProperty.LocalEulerAngles:
                {
                    var q = MathX.Euler(curve.Sample(time));
                    if (blending) q = Quaternion.Slerp(b.FromQ[i], q, w);
                    target.LocalRotation = q;
                    break;
                }
                case ClipProperty.Active:
                    target.GameObject.SetActive(curve.SampleActive(time));
                    if (serial != _serial || !IsActiveAndEnabled) return; // activation hooks may have changed everything
                    break;
            }
        }
    }

    Binding BindingFor(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, Binding>(ReferenceEqualityComparer.Instance);
        if (!_bindings.TryGetValue(clip, out var b))
        {
            b = new Binding(clip);
            _bindings[clip] = b;
            b.Resolve(this);
        }
        else if (b.IsStale(clip)) b.Resolve(this);
        return b;
    }

    /// <summary>The first object down a path of child names from <paramref name="root"/>; "" is the root itself.</summary>
    internal static Transform? ResolvePath(Transform root, string path)
    {
        var t = root;
        int start = 0;
        while (start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            if (slash < 0) slash = path.Length;
            var segment = path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (segment.SequenceEqual(child.GameObject.Name.AsSpan())) { next = child; break; }
            }
            if (next == null) return null;
            t = next;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>The objects one clip's curves drive on this animator, found once per clip.</summary>
    sealed class Binding
    {
        readonly AnimationClip _clip;
        public Transform?[] Targets = Array.Empty<Transform?>();
        public Vector3[] FromV = Array.Empty<Vector3>();
        public Quaternion[] FromQ = Array.Empty<Quaternion>();

        public Binding(AnimationClip clip) { _clip = clip; }

        public void Resolve(Animator owner)
        {
            var curves = _clip.Curves;
            if (Targets.Length != curves.Count)
            {
                Targets = new Transform?[curves.Count];
                FromV = new Vector3[curves.Count];
                FromQ = new Quaternion[curves.Count];
            }
            for (int i = 0; i < curves.Count; i++) Targets[i] = ResolvePath(owner.Transform, curves[i].Path);
        }

        public bool IsStale(AnimationClip clip)
        {
            if (Targets.Length != clip.Curves.Count) return true;
            foreach (var t in Targets) if (t == null || t.GameObject.IsDestroyed) return true;
            return false;
        }

        public void Capture()
        {
            var curves = _clip.Curves;
            for (int i = 0; i < Targets.Length; i++)
            {
                var t = Targets[i];
                if (t == null) continue;
                FromV[i] = curves[i].Property == ClipProperty.LocalScale ? t.LocalScale : t.LocalPosition;
                FromQ[i] = t.LocalRotation;
            }
        }
    }
}
