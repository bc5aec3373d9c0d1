using System.Text.Json.Serialization;
using Encore.Engine.Assets;

namespace Encore.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value that transitions test; triggers stay set until a transition consumes them.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";
    public AnimatorParameterType Type { get; set; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";
    public ConditionMode Mode { get; set; }
    public float Threshold { get; set; }
}

/// <summary>
/// A move to another state when every condition holds (and, with an exit time, once the source state's
/// normalized time reaches it), blending over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    public string Destination { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state (1 = its clip's end).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds of cross-fade.</summary>
    public float Duration { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}

/// <summary>A clip played at a speed, with the transitions that leave it.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; set; } = new();

    public AnimatorTransition AddTransition(string destination, float duration = 0f)
    {
        var t = new AnimatorTransition { Destination = destination, Duration = duration };
        Transitions.Add(t);
        return t;
    }
}

/// <summary>What an <see cref="Animator"/> plays: a controller, or an override of one.</summary>
public abstract class AnimatorControllerBase : Asset
{
    /// <summary>The controller whose states, parameters and transitions are used.</summary>
    [JsonIgnore]
    public abstract AnimatorController? Definition { get; }

    /// <summary>The clip to play for a state's clip.</summary>
    public abstract AnimationClip? Resolve(AnimationClip? clip);
}

/// <summary>
/// A state machine asset: parameters, states (the first one, or <see cref="DefaultState"/>, is entered first),
/// their transitions, and transitions that may leave any state. Plain data.
/// </summary>
public sealed class AnimatorController : AnimatorControllerBase
{
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimatorState> States { get; set; } = new();
    /// <summary>Transitions tested from whatever state plays, before the state's own; never to the state already playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();
    public string? DefaultState { get; set; }

    [JsonIgnore]
    public override AnimatorController Definition => this;

    public override AnimationClip? Resolve(AnimationClip? clip) => clip;

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState { Name = name, Clip = clip, Speed = speed };
        States.Add(s);
        return s;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        Parameters.Add(new AnimatorParameter { Name = name, Type = type });
        return this;
    }

    public AnimatorTransition AddAnyStateTransition(string destination, float duration = 0f)
    {
        var t = new AnimatorTransition { Destination = destination, Duration = duration };
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Why the controller cannot be played, or null when it can.</summary>
    public string? Problem()
    {
        var names = new HashSet<string>();
        foreach (var s in States)
        {
            if (s is null || string.IsNullOrEmpty(s.Name)) return "it has a state without a name";
            if (!names.Add(s.Name)) return $"it has two states named {s.Name}";
            if (!float.IsFinite(s.Speed)) return $"the speed of {s.Name} is not a number";
            if (s.Transitions.Exists(static t => t is null)) return $"{s.Name} has an empty transition";
        }
        if (DefaultState is { } d && !names.Contains(d)) return $"its default state {d} is not one of its states";
        if (AnyStateTransitions.Exists(static t => t is null)) return "it has an empty transition";
        if (Parameters.Exists(static p => p is null || string.IsNullOrEmpty(p.Name))) return "it has a parameter without a name";
        return null;
    }

    /// <summary>Every clip its states play, once each.</summary>
    [JsonIgnore]
    public IEnumerable<AnimationClip> Clips => States.Select(s => s.Clip).OfType<AnimationClip>().Distinct();
}

/// <summary>One swap of an override: the base's clip named <see cref="Original"/> plays as <see cref="Replacement"/>.</summary>
public sealed class ClipOverride
{
    private string _original = "";
    private AnimationClip? _replacement;

    /// <summary>Counts edits of any swap, so a controller knows its resolved clips may be stale.</summary>
    internal static int Edits;

    public string Original { get => _original; set { _original = value; Interlocked.Increment(ref Edits); } }
    public AnimationClip? Replacement { get => _replacement; set { _replacement = value; Interlocked.Increment(ref Edits); } }
}

/// <summary>
/// Keeps a controller's states, parameters and transitions and swaps some of its clips, matched by clip name.
/// Plain data.
/// </summary>
public sealed class AnimatorOverrideController : AnimatorControllerBase
{
    public AnimatorController? Base { get; set; }

    public List<ClipOverride> Overrides { get; set; } = new();

    [JsonIgnore]
    public override AnimatorController? Definition => Base;

    /// <summary>The clip that replaces the base's clip named <paramref name="originalName"/>, or null.
    /// Setting null removes the swap.</summary>
    public AnimationClip? this[string originalName]
    {
        get
        {
            foreach (var o in Overrides)
                if (o.Original == originalName) return o.Replacement;
            return null;
        }
        set
        {
            Overrides.RemoveAll(o => o.Original == originalName);
            if (value is not null) Overrides.Add(new ClipOverride { Original = originalName, Replacement = value });
        }
    }

    // What each base clip plays as, found by name once and then by the clip itself, until the swaps change.
    private readonly Dictionary<AnimationClip, AnimationClip> _resolved = new(ReferenceEqualityComparer.Instance);
    private List<ClipOverride>? _resolvedFrom;
    private int _resolvedCount = -1, _resolvedEdits = -1;

    public override AnimationClip? Resolve(AnimationClip? clip)
    {
        if (clip is null) return null;
        var overrides = Overrides;
        int edits = Volatile.Read(ref ClipOverride.Edits);
        // A controller read once may be played by the animators of several runtimes at a time.
        lock (_resolved)
        {
            if (!ReferenceEquals(overrides, _resolvedFrom) || overrides.Count != _resolvedCount || edits != _resolvedEdits)
            {
                _resolved.Clear();
                (_resolvedFrom, _resolvedCount, _resolvedEdits) = (overrides, overrides.Count, edits);
            }
            if (_resolved.TryGetValue(clip, out var known)) return known;
            var plays = clip;
            foreach (var o in overrides)
                if (o.Original == clip.Name && o.Replacement is not null) { plays = o.Replacement; break; }
            _resolved[clip] = plays;
            return plays;
        }
    }

    /// <summary>Names of swaps that match no clip of the base.</summary>
    public IEnumerable<string> UnmatchedOverrides()
    {
        var names = Base?.Clips.Select(c => c.Name).ToHashSet() ?? new HashSet<string>();
        foreach (var o in Overrides)
            if (!names.Contains(o.Original)) yield return o.Original;
    }
}
