using Encore.Engine.Nodes;

namespace Encore.Engine.Audio;

/// <summary>
/// Reports the beats of the music a source plays, as the music reaches them: the track's beats are found once
/// (<see cref="BeatAnalysis.Of"/>, on a worker), and each frame every beat between the last frame's play position and
/// this one's goes to <see cref="Callback"/>, filtered by <see cref="Mode"/>. It follows the source's own clock, so it
/// keeps time headless too, stops when the music pauses, and picks up where a seek lands.
/// </summary>
/// <remarks>
/// Only beats the music reaches while the detector follows it are reported: none before the play position of its
/// first frame, and when the analysis lands after the music has begun, none before the play position of the frame
/// it landed in (a song joined at 30 s would otherwise hand on every beat up to 30 s in one frame). A jump of the
/// play position, back or ahead by more than <see cref="MaxStepSeconds"/> (a seek, a stalled frame), goes on from
/// the new position rather than replaying what it jumped over; a smaller step back hands on no beat twice.
/// </remarks>
public sealed class BeatDetector : Behaviour
{
    public BeatDetectionMode Mode = BeatDetectionMode.Both;

    private AudioSource? _source;
    private AudioClip? _clip;
    private Task<BeatAnalysis?>? _analysis;
    private int _next;
    private double _position = double.NaN;
    private bool _following;

    /// <summary>The furthest the play position may move in one frame and still have the beats it passed reported.</summary>
    public const double MaxStepSeconds = 0.25;

    /// <summary>The music to follow; its clip is analysed when first seen playing.</summary>
    public AudioSource? Source
    {
        get => _source;
        set { _source = value; _clip = null; _analysis = null; _position = double.NaN; _following = false; }
    }

    /// <summary>Where the beats go.</summary>
    public IBeatEventReceiver? Callback { get; set; }

    /// <summary>The followed clip's beats once found; null before.</summary>
    public BeatAnalysis? Analysis => _analysis is { IsCompletedSuccessfully: true } t ? t.Result : null;

    /// <summary>Beats handed on so far.</summary>
    public int Delivered { get; private set; }

    protected override void Update()
    {
        if (_source is not { } source || !source || source.Clip is not { } clip) return;
        if (!ReferenceEquals(clip, _clip))
        {
            _clip = clip;
            _analysis = BeatAnalysis.Of(clip);
            _position = double.NaN;
            _following = false;
        }
        if (!source.IsPlaying) return;
        double now = source.TimeAt(Runtime.Input.ReadTime);
        if (Analysis is not { } analysis)
        {
            // Still being found: the beats the music passes meanwhile are gone.
            _position = now;
            return;
        }
        var beats = analysis.Beats;
        // A step back within the bound (the clock finding the sound again after a stall) goes on from the next beat not
        // yet handed on: the beats it steps back over were handed on already.
        if (double.IsNaN(_position) || Math.Abs(now - _position) > MaxStepSeconds)
            _next = FirstAtOrAfter(beats, now); // the detector's first frame, or a jump: from where the music is now
        else if (!_following)
            _next = FirstAtOrAfter(beats, _position); // the beats landed since the last frame: from where it stood then
        _following = true;
        _position = now;
        while (_next < beats.Count && beats[_next].Time <= now)
        {
            var beat = beats[_next++];
            bool energy = beat.Kind == BeatKind.Energy;
            if ((energy ? BeatDetectionMode.Energy : BeatDetectionMode.Frequency) is var wanted && (Mode & wanted) == 0) continue;
            Delivered++;
            try { Callback?.OnBeat(beat.Kind, beat.Time, beat.Strength); }
            catch (Exception e) { Runtime.Log.Error($"{Node.Path}: a beat's receiver failed: {e.Message}"); }
        }
    }

    private static int FirstAtOrAfter(IReadOnlyList<Beat> beats, double time)
    {
        int lo = 0, hi = beats.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (beats[mid].Time < time) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
