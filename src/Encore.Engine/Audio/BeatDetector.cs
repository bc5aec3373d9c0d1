using Encore.Engine.Nodes;

namespace Encore.Engine.Audio;

/// <summary>
/// Reports the beats of the music a source plays, as the music reaches them: the track's beats are found once
/// (<see cref="BeatAnalysis.Of"/>, on a worker), and each frame every beat between the last frame's play position and
/// this one's goes to <see cref="Callback"/>, filtered by <see cref="Mode"/>. It follows the source's own clock, so it
/// keeps time headless too, stops when the music pauses, and picks up where a seek lands.
/// </summary>
public sealed class BeatDetector : Behaviour
{
    public BeatDetectionMode Mode = BeatDetectionMode.Both;

    private AudioSource? _source;
    private AudioClip? _clip;
    private Task<BeatAnalysis?>? _analysis;
    private int _next;
    private double _position = double.NegativeInfinity;

    /// <summary>The music to follow; its clip is analysed when first seen playing.</summary>
    public AudioSource? Source
    {
        get => _source;
        set { _source = value; _clip = null; _analysis = null; }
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
            _position = double.NegativeInfinity;
        }
        if (Analysis is not { } analysis || !source.IsPlaying) return;
        double now = source.TimeAt(Runtime.Input.ReadTime);
        var beats = analysis.Beats;
        if (now < _position)
        {
            // Sought back (or started again): go on from the first beat after the new position.
            _next = 0;
            while (_next < beats.Count && beats[_next].Time <= now) _next++;
        }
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
}
