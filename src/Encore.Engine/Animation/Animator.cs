using System.Numerics;
using System.Runtime.InteropServices;
using Encore.Engine.Nodes;

namespace Encore.Engine.Animation;

/// <summary>
/// Plays a controller's state machine on the bones below its node. Each frame, after Update and before
/// LateUpdate: the playing states advance by the scaled delta × <see cref="Speed"/> × the state's speed, the
/// events their clips passed fire (once per pass, even when a long frame skips over them), transitions are
/// tested (any-state first, then the playing state's), and the pose is written to the bones, blended while a
/// cross-fade runs. Root motion is off: keys move bones (and the node itself, for the empty path) as keyed.
/// <see cref="StateEntered"/> fires when a state starts playing, <see cref="StateExited"/> when it stops
/// contributing (at the end of a cross-fade). Bad names (states, parameters, overrides) log once each and
/// leave the animator as it is.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private AnimatorControllerBase? _controller;
    private float _speed = 1f;

    // Run state; reset on clone and when the controller changes.
    private AnimatorPose? _pose;
    private Dictionary<AnimationClip, ClipBinding>? _bindings;
    private PlayingState _current;
    private PlayingState _previous;
    private float _fadeDuration;
    private float _fadeElapsed;
    private bool _started;
    private List<(AnimationEvent, Node)>? _dueEvents;
    private List<(bool entered, string state)>? _dueHooks;
    private HashSet<string>? _reported;
    private bool _registered;

    private struct PlayingState
    {
        public AnimatorState? State;
        public float Time;          // seconds into the state, on the state's own (speed-scaled) time line
        public bool Fresh;          // not yet advanced: events at its start time still fire
    }

    /// <summary>Raised with the state's name when it starts playing.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised with the state's name when it stops playing (after a cross-fade away from it completes).</summary>
    public event Action<string>? StateExited;

    /// <summary>Setting a controller starts its default state on the next animation pass; parameters take their defaults.</summary>
    public AnimatorControllerBase? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            if (value?.Definition?.Problem() is { } problem)
            {
                // A damaged asset plays as nothing rather than half-working.
                Report("controller:" + value.Name, $"the controller {value.Name} cannot be played: {problem}");
                value = null;
            }
            _controller = value;
            ResetRun();
            if (value is AnimatorOverrideController o)
            {
                if (o.Base is null) Report($"override:{o.Name}", $"the override controller {o.Name} has no base controller");
                foreach (var name in o.UnmatchedOverrides())
                    Report($"override:{name}", $"the override controller {o.Name} swaps the clip {name}, which its base does not play");
            }
        }
    }

    /// <summary>Multiplies every state's speed; 0 pauses (the pose is held).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Always false: clips never move the node through the world beyond its keyed values.</summary>
    public bool ApplyRootMotion => false;

    public string? CurrentStateName => _current.State?.Name;

    /// <summary>Name of the clip the current state plays (after overrides), or null.</summary>
    public string? CurrentClipName => ClipOf(_current.State)?.Name;

    /// <summary>Time in the current state as a fraction of its clip's length; keeps growing past 1 while it plays.</summary>
    public float NormalizedTime => Normalized(_current);

    public bool IsInTransition => _previous.State is not null;

    /// <summary>The state being faded out, during a cross-fade.</summary>
    public string? PreviousStateName => _previous.State?.Name;

    /// <summary>Weight of the current state in the pose: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float CurrentStateWeight => _previous.State is null || _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    /// <summary>Starts <paramref name="stateName"/> at once at <paramref name="normalizedTime"/>, ending any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Prepare() || FindState(stateName) is not { } state) return;
        var old = _current.State;
        if (_previous.State is { } fading) QueueHook(false, fading.Name);
        _previous = default;
        if (old is not null) QueueHook(false, old.Name);
        _current = new PlayingState { State = state, Time = normalizedTime * StateLength(state), Fresh = true };
        _started = true;
        QueueHook(true, state.Name);
        FlushHooks();
    }

    /// <summary>Fades from what plays now to <paramref name="stateName"/> (from its start) over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!Prepare() || FindState(stateName) is not { } state) return;
        if (seconds <= 0f || _current.State is null) { Play(stateName); return; }
        BeginFade(state, seconds);
        FlushHooks();
    }

    /// <summary>Forgets the bones found so far, so the next pass finds them again (after parts of the tree were replaced).</summary>
    public void Rebind()
    {
        _pose?.Clear();
        _bindings?.Clear();
    }

    protected override void OnEnable()
    {
        if (_registered) return;
        AnimationSystem.For(Runtime).Add(this);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        _registered = false;
        (Node.Runtime ?? Host)?.GetSystem<AnimationSystem>()?.Remove(this);
    }

    protected override void OnCloned(Component source)
    {
        _registered = false;
        _pose = null;
        _bindings = null;
        _dueEvents = null;
        _dueHooks = null;
        _reported = null;
        _parameters = null;
        _parameterIndex = null;
        ResetRun();
    }

    private void ResetRun()
    {
        _current = default;
        _previous = default;
        _fadeDuration = _fadeElapsed = 0f;
        _started = false;
        _parameters = null;
        _parameterIndex = null;
        _bindings?.Clear();
    }

    /// <summary>Makes sure the controller's parameters are in place; false when there is nothing to play.</summary>
    private bool Prepare()
    {
        var def = _controller?.Definition;
        if (def is null) return false;
        if (_parameters is null) BuildParameters(def);
        return true;
    }

    private AnimatorState? FindState(string name)
    {
        var state = _controller?.Definition?.FindState(name);
        if (state is null) Report("state:" + name, $"the animator has no state {name}");
        return state;
    }

    private AnimationClip? ClipOf(AnimatorState? state) => state is null ? null : _controller?.Resolve(state.Clip);

    private float StateLength(AnimatorState state) => ClipOf(state)?.Length ?? 0f;

    private float Normalized(in PlayingState p)
    {
        float length = p.State is null ? 0f : StateLength(p.State);
        return length > 0f ? p.Time / length : (p.State is null ? 0f : 1f);
    }

    internal void Advance(float deltaTime)
    {
        if (!Prepare()) return;
        var def = _controller!.Definition!;
        if (!_started)
        {
            _started = true;
            var first = (def.DefaultState is { } name ? def.FindState(name) : null) ?? (def.States.Count > 0 ? def.States[0] : null);
            if (first is null) return;
            _current = new PlayingState { State = first, Fresh = true };
            QueueHook(true, first.Name);
        }
        if (_current.State is null) return;

        float dt = deltaTime * _speed;
        AdvanceState(ref _current, dt);
        if (_previous.State is not null)
        {
            AdvanceState(ref _previous, dt);
            _fadeElapsed += MathF.Abs(dt);
            if (_fadeElapsed >= _fadeDuration)
            {
                QueueHook(false, _previous.State!.Name);
                _previous = default;
            }
        }
        if (_previous.State is null) TryTransitions(def);
        WritePose();
        FlushEvents();
        FlushHooks();
    }

    private void AdvanceState(ref PlayingState p, float dt)
    {
        float from = p.Time;
        p.Time += dt * p.State!.Speed;
        var clip = ClipOf(p.State);
        if (clip is not null && clip.Events.Count > 0) CollectEvents(clip, from, p.Time, p.Fresh);
        p.Fresh = false;
    }

    private void TryTransitions(AnimatorController def)
    {
        foreach (var t in def.AnyStateTransitions)
            if (t.Destination != _current.State!.Name && Passes(t) && Take(t)) return;
        foreach (var t in _current.State!.Transitions)
            if (Passes(t) && Take(t)) return;
    }

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime && Normalized(_current) < t.ExitTime) return false;
        foreach (var c in t.Conditions)
            if (!ConditionHolds(c)) return false;
        return true;
    }

    private bool Take(AnimatorTransition t)
    {
        var state = _controller!.Definition!.FindState(t.Destination);
        if (state is null)
        {
            Report("state:" + t.Destination, $"a transition of {_current.State!.Name} leads to the unknown state {t.Destination}");
            return false;
        }
        foreach (var c in t.Conditions) ConsumeTrigger(c.Parameter);
        if (t.Duration > 0f) BeginFade(state, t.Duration);
        else
        {
            QueueHook(false, _current.State!.Name);
            _current = new PlayingState { State = state, Fresh = true };
            QueueHook(true, state.Name);
        }
        return true;
    }

    private void BeginFade(AnimatorState state, float seconds)
    {
        if (_previous.State is { } dropped) QueueHook(false, dropped.Name);
        _previous = _current;
        _current = new PlayingState { State = state, Fresh = true };
        _fadeDuration = seconds;
        _fadeElapsed = 0f;
        QueueHook(true, state.Name);
    }

    // ---- events and hooks ----

    private void CollectEvents(AnimationClip clip, float from, float to, bool inclusive)
    {
        if (to < from || (to == from && !inclusive)) return;
        float length = clip.Length;
        foreach (var e in CollectionsMarshal.AsSpan(clip.Events))
        {
            float te = Math.Clamp(e.Time, 0f, length);
            bool due;
            if (clip.WrapMode == WrapMode.Loop && length > 0f)
            {
                // The first pass of the event at or after 'from'; due if this frame reaches it.
                float k = MathF.Ceiling((from - te) / length);
                float at = k * length + te;
                if (at < from || (at == from && !inclusive)) at += length;
                due = at <= to;
            }
            else due = (inclusive ? te >= from : te > from) && te <= to;
            if (due) (_dueEvents ??= new()).Add((e, Node));
        }
    }

    private void FlushEvents()
    {
        if (_dueEvents is not { Count: > 0 } list) return;
        // Receivers may change the animator; fire from a stable copy of the count.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var (e, node) = list[i];
            if (!node.IsDestroyed) node.SendMessage(e.Function, e.Argument);
        }
        list.RemoveRange(0, Math.Min(n, list.Count));
    }

    private void QueueHook(bool entered, string state) => (_dueHooks ??= new()).Add((entered, state));

    private void FlushHooks()
    {
        if (_dueHooks is not { Count: > 0 } list) return;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var (entered, state) = list[i];
            try { (entered ? StateEntered : StateExited)?.Invoke(state); }
            catch (Exception e) { Note($"a state {(entered ? "enter" : "exit")} handler of {state} failed: {e}", error: true); }
        }
        list.RemoveRange(0, n);
    }

    private void Report(string key, string message)
    {
        if (!(_reported ??= new()).Add(key)) return;
        Note(message, error: false);
    }

    private void Note(string message, bool error)
    {
        var log = NodeOrNull?.Runtime?.Log ?? Host?.Log ?? Engine.Runtime.CurrentOrNull?.Log ?? Logger.Fallback;
        string where = NodeOrNull?.Path ?? "animator";
        if (error) log.Error($"{where}: {message}"); else log.Warning($"{where}: {message}");
    }

    // ---- pose ----

    private ClipBinding? BindingOf(AnimationClip clip)
    {
        _bindings ??= new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        if (_bindings.TryGetValue(clip, out var b)) return b.Targets.Length == 0 && clip.Curves.Count > 0 ? null : b;
        _pose ??= new AnimatorPose();
        if (clip.Problem() is { } problem)
        {
            Report("clip:" + clip.Name, $"the clip {clip.Name} cannot be played: {problem}");
            _bindings[clip] = new ClipBinding([]);
            return null;
        }
        var targets = new int[clip.Curves.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            string path = clip.Curves[i].Path;
            var bone = path.Length == 0 ? Node : Node.Find(path);
            targets[i] = bone is null ? -1 : _pose.IndexOf(bone);
        }
        b = new ClipBinding(targets);
        _bindings[clip] = b;
        return b;
    }

    private void WritePose()
    {
        var curClip = ClipOf(_current.State);
        if (_previous.State is null)
        {
            if (curClip is not null && BindingOf(curClip) is { } binding) Apply(curClip, binding, ClipSampler.WrapTime(curClip, _current.Time));
            return;
        }
        var prevClip = ClipOf(_previous.State);
        var pose = _pose ??= new AnimatorPose();
        var curBinding = curClip is null ? null : BindingOf(curClip);
        var prevBinding = prevClip is null ? null : BindingOf(prevClip);
        int count = pose.Targets.Count;
        for (int i = 0; i < count; i++)
        {
            pose.PosA[i] = pose.PosB[i] = pose.RestPosition[i];
            pose.RotA[i] = pose.RotB[i] = pose.RestRotation[i];
            pose.ScaleA[i] = pose.ScaleB[i] = pose.RestScale[i];
            pose.Touched[i] = 0;
        }
        if (prevBinding is not null) SampleInto(prevClip!, prevBinding, ClipSampler.WrapTime(prevClip!, _previous.Time), pose.PosA, pose.RotA, pose.ScaleA, pose.Touched);
        if (curBinding is not null) SampleInto(curClip!, curBinding, ClipSampler.WrapTime(curClip!, _current.Time), pose.PosB, pose.RotB, pose.ScaleB, pose.Touched);
        float w = CurrentStateWeight;
        for (int i = 0; i < count; i++)
        {
            byte touched = pose.Touched[i];
            if (touched == 0) continue;
            var node = pose.Targets[i];
            if (node.IsDestroyed) continue;
            if ((touched & AnimatorPose.PositionBit) != 0) node.LocalPosition = Vector3.Lerp(pose.PosA[i], pose.PosB[i], w);
            if ((touched & AnimatorPose.RotationBit) != 0) node.LocalRotation = Quaternion.Slerp(pose.RotA[i], pose.RotB[i], w);
            if ((touched & AnimatorPose.ScaleBit) != 0) node.LocalScale = Vector3.Lerp(pose.ScaleA[i], pose.ScaleB[i], w);
        }
    }

    private void Apply(AnimationClip clip, ClipBinding binding, float time)
    {
        var targets = _pose!.Targets;
        var curves = CollectionsMarshal.AsSpan(clip.Curves);
        var cursor = new KeyCursor();   // the keys found by the pass's first channel, tried first by the others
        for (int i = 0; i < curves.Length; i++)
        {
            int t = binding.Targets[i];
            if (t < 0) continue;
            var node = targets[t];
            if (node.IsDestroyed) continue;
            var c = curves[i];
            if (c.Position.Count > 0) node.LocalPosition = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Position), time, ref cursor);
            if (c.Rotation.Count > 0) node.LocalRotation = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Rotation), time, ref cursor);
            if (c.Scale.Count > 0) node.LocalScale = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Scale), time, ref cursor);
        }
    }

    private static void SampleInto(AnimationClip clip, ClipBinding binding, float time, Vector3[] pos, Quaternion[] rot, Vector3[] scale, byte[] touched)
    {
        var curves = CollectionsMarshal.AsSpan(clip.Curves);
        var cursor = new KeyCursor();   // the keys found by the pass's first channel, tried first by the others
        for (int i = 0; i < curves.Length; i++)
        {
            int t = binding.Targets[i];
            if (t < 0) continue;
            var c = curves[i];
            if (c.Position.Count > 0) { pos[t] = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Position), time, ref cursor); touched[t] |= AnimatorPose.PositionBit; }
            if (c.Rotation.Count > 0) { rot[t] = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Rotation), time, ref cursor); touched[t] |= AnimatorPose.RotationBit; }
            if (c.Scale.Count > 0) { scale[t] = ClipSampler.Sample(CollectionsMarshal.AsSpan(c.Scale), time, ref cursor); touched[t] |= AnimatorPose.ScaleBit; }
        }
    }
}
