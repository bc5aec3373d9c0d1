using System.Numerics;

namespace OSU.Define;

/// <summary>
/// One decoded hit object. Created by the reader, owned by the beatmap's queue until the battle dequeues it.
/// </summary>
public sealed class OsuNodeObject
{
    /// <summary>Start position in beatmap units, whole numbers.</summary>
    public Vector2 Pos1 { get; set; }

    /// <summary>For slider lines the first curve point (whole numbers); otherwise (0, 0).</summary>
    public Vector2 Pos2 { get; set; }

    /// <summary>Milliseconds from the start of the music.</summary>
    public uint StartTime { get; set; }

    /// <summary>The note kind; 0 when the object's type maps to none.</summary>
    public HitObjectType HitType { get; set; }

    public HitSoundType SoundEffectType { get; set; }

    /// <summary>Seconds a <see cref="HitObjectType.Hold"/> note is held.</summary>
    public float HoldTime { get; set; }

    /// <summary>Seconds a <see cref="HitObjectType.Spinner"/> lasts.</summary>
    public float SpinnerTime { get; set; }

    /// <summary>Unit vector from <see cref="Pos1"/> towards <see cref="Pos2"/>; the zero vector when they coincide.</summary>
    public Vector2 Dir
    {
        get
        {
            var d = Pos2 - Pos1;
            return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        }
    }
}
