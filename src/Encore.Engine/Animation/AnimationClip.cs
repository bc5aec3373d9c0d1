using System.Numerics;
using System.Text.Json.Serialization;
using Encore.Engine.Assets;

namespace Encore.Engine.Animation;

/// <summary>What a clip does once its time runs past its length.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, then shows the first pose again.</summary>
    Once,
    /// <summary>Starts over from the beginning.</summary>
    Loop,
    /// <summary>Holds the last pose.</summary>
    Clamp,
}

public readonly record struct VectorKey(float Time, Vector3 Value) : ITimedKey<Vector3>
{
    public static Vector3 Between(Vector3 a, Vector3 b, float amount) => Vector3.Lerp(a, b, amount);
}

public readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey<Quaternion>
{
    public static Quaternion Between(Quaternion a, Quaternion b, float amount) => Quaternion.Slerp(a, b, amount);
}

/// <summary>A key on a time line and how a channel of such keys reads between two of them, so one sampler serves
/// every kind of channel.</summary>
public interface ITimedKey<TValue>
{
    float Time { get; }
    TValue Value { get; }
    static abstract TValue Between(TValue a, TValue b, float amount);
}

/// <summary>The keys of one bone: local position, rotation and scale. An empty list leaves that channel alone.</summary>
public sealed class BoneCurve
{
    public BoneCurve() { }

    public BoneCurve(string path) { Path = path; }

    /// <summary>Path of the bone below the animated node ("Hips/Spine"); empty for the animated node itself.</summary>
    public string Path { get; set; } = "";

    public List<VectorKey> Position { get; set; } = new();
    public List<RotationKey> Rotation { get; set; } = new();
    public List<VectorKey> Scale { get; set; } = new();
}

/// <summary>What an event passes to the method it calls.</summary>
public enum EventArgumentKind { None, String, Float, Int }

/// <summary>At <see cref="Time"/> seconds into the clip, the method <see cref="Function"/> is called on the animated node's behaviours.</summary>
public sealed class AnimationEvent
{
    private EventArgumentKind _kind;
    private float _float;
    private int _int;
    private object? _boxed;   // the number argument boxed once, so firing the event allocates nothing

    public float Time { get; set; }
    public string Function { get; set; } = "";
    public EventArgumentKind ArgumentKind { get => _kind; set { _kind = value; _boxed = null; } }
    public string? StringArgument { get; set; }
    public float FloatArgument { get => _float; set { _float = value; _boxed = null; } }
    public int IntArgument { get => _int; set { _int = value; _boxed = null; } }

    /// <summary>The value handed to the method, as chosen by <see cref="ArgumentKind"/>.</summary>
    [JsonIgnore]
    public object? Argument => _kind switch
    {
        EventArgumentKind.String => StringArgument,
        EventArgumentKind.Float => _boxed ??= _float,
        EventArgumentKind.Int => _boxed ??= _int,
        _ => null,
    };
}

/// <summary>
/// Keyframed motion of a bone tree: curves per bone path relative to the animated node, a length in seconds,
/// a wrap mode and timed events. Plain data: build it in code or read it from a bundle. Keys of a channel
/// must be in time order; positions and scales are interpolated linearly, rotations spherically.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; zero for a single pose.</summary>
    public float Length { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public List<BoneCurve> Curves { get; set; } = new();

    public List<AnimationEvent> Events { get; set; } = new();

    [JsonIgnore]
    public bool IsLooping => WrapMode == WrapMode.Loop;

    public override string ToString() => $"clip {Name}";

    /// <summary>The curve of a bone path, added when missing (for building clips in code).</summary>
    public BoneCurve Curve(string path)
    {
        foreach (var c in Curves)
            if (c.Path == path) return c;
        var curve = new BoneCurve(path);
        Curves.Add(curve);
        return curve;
    }

    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        var e = new AnimationEvent { Time = time, Function = function };
        switch (argument)
        {
            case null: break;
            case string s: e.ArgumentKind = EventArgumentKind.String; e.StringArgument = s; break;
            case int i: e.ArgumentKind = EventArgumentKind.Int; e.IntArgument = i; break;
            case float f: e.ArgumentKind = EventArgumentKind.Float; e.FloatArgument = f; break;
            default: throw new ArgumentException("An event passes a string, an int or a float.", nameof(argument));
        }
        Events.Add(e);
        return this;
    }

    /// <summary>Why the clip cannot be played, or null when it can (finite length, keys in order).</summary>
    public string? Problem()
    {
        if (!float.IsFinite(Length) || Length < 0f) return $"its length {Length} is not a duration";
        foreach (var c in Curves)
        {
            if (c is null) return "it has an empty curve";
            if (!InOrder(c.Position) || !InOrder(c.Rotation) || !InOrder(c.Scale)) return $"the keys of {c.Path} are out of order";
        }
        foreach (var e in Events)
            if (e is null || !float.IsFinite(e.Time) || string.IsNullOrEmpty(e.Function)) return "it has an event without a time or a method";
        return null;
    }

    private static bool InOrder(List<VectorKey> keys)
    {
        for (int i = 1; i < keys.Count; i++)
            if (!(keys[i].Time >= keys[i - 1].Time)) return false;
        return true;
    }

    private static bool InOrder(List<RotationKey> keys)
    {
        for (int i = 1; i < keys.Count; i++)
            if (!(keys[i].Time >= keys[i - 1].Time)) return false;
        return true;
    }
}
