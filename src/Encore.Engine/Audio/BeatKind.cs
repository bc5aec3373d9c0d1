namespace Encore.Engine.Audio;

/// <summary>What a beat is: a rise of the whole sound's energy, or an onset in one of the drum bands.</summary>
public enum BeatKind : byte { Energy, Kick, Snare, HiHat }

/// <summary>Which beats a <see cref="BeatDetector"/> reports: energy beats, frequency-band beats (kick, snare,
/// hi-hat), or both.</summary>
[Flags]
public enum BeatDetectionMode : byte { Energy = 1, Frequency = 2, Both = Energy | Frequency }

/// <summary>Hears the beats a <see cref="BeatDetector"/> reports, at the moment the music reaches them.</summary>
public interface IBeatEventReceiver
{
    /// <summary>A beat of <paramref name="kind"/> at <paramref name="time"/> seconds into the music, of
    /// <paramref name="strength"/> (1 at the threshold, more for a stronger onset).</summary>
    void OnBeat(BeatKind kind, float time, float strength);
}
