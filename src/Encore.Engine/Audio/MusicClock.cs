namespace Encore.Engine.Audio;

/// <summary>
/// A playing source's position as a function of the input clock, so a press stamped between two frames is placed on
/// the music's own time line: <see cref="ToMusic"/> = anchor + rate × (input time − anchor's input time).
/// </summary>
/// <remarks>
/// A clock that is its own truth (the silent clock, moved on by the frame time) sets the line exactly each frame
/// (<see cref="Exact"/>). A sound device's position is only read once a frame and moves in steps of its buffer:
/// a reading lags the sound by anything up to a buffer (more when the device's callback came late), and the
/// device's rate drifts from the input clock's. <see cref="Observe"/> fits the line to the readings. A reading never
/// runs ahead of the sound, so the readings that lag least lie on the sound's own line: the line goes through the
/// highest of the recent readings carried forward at the rate. The rate is the nominal one (the pitch) moved
/// towards the slope between the least-lagging readings of seconds long apart (one kept per
/// <see cref="BlockSeconds"/>, as far back as <see cref="SlopeSpanSeconds"/>), by how sure that slope is: a
/// millisecond over the time between them, where the nominal rate is only sure to <see cref="NominalDrift"/>.
/// "Recent" reaches as far back as the rate's uncertainty allows (about <see cref="TargetSeconds"/> of error at the
/// far end), from <see cref="MinWindowSeconds"/> to <see cref="MaxWindowSeconds"/>. The start of play is itself a
/// reading that does not lag (<see cref="Start"/>). A reading further than <see cref="SnapSeconds"/> from the line
/// (a seek, a stall, a clock that restarted) starts the fit afresh at that reading.
/// </remarks>
public sealed class MusicClock
{
    /// <summary>How far a reading may be from the line before the line restarts at it.</summary>
    public const double SnapSeconds = 0.1;

    /// <summary>How far from the input clock's rate a device's is taken to be before its readings say more.</summary>
    public const double NominalDrift = 300e-6;

    /// <summary>The fitted rate stays within this share of the nominal one.</summary>
    public const double MaxDrift = 0.01;

    public const double TargetSeconds = 0.5e-3;
    public const double MinWindowSeconds = 0.5;
    public const double MaxWindowSeconds = 4.0;

    /// <summary>How long each block is whose least-lagging reading the rate is measured between.</summary>
    public const double BlockSeconds = 1.0;

    /// <summary>How far apart the blocks the rate is measured between may be.</summary>
    public const double SlopeSpanSeconds = 60.0;

    private const int Capacity = 1024;
    private readonly double[] _t = new double[Capacity];
    private readonly double[] _d = new double[Capacity];
    private int _head, _count;
    private readonly Queue<(double T, double D)> _blocks = new();
    private (double T, double D) _blockBest;
    private double _blockStart;

    private bool _running;
    private double _anchorInput, _anchorMusic, _rate = 1, _nominal = 1;

    /// <summary>True while the line moves with the input clock; false when it holds one position.</summary>
    public bool Running => _running;

    /// <summary>The rate the line moves at, music seconds per input-clock second.</summary>
    public double Rate => _rate;

    /// <summary>The music position at <paramref name="inputTime"/>; a held clock answers its position at any time.</summary>
    public double ToMusic(double inputTime) => _running ? _anchorMusic + _rate * (inputTime - _anchorInput) : _anchorMusic;

    /// <summary>Holds the clock at <paramref name="musicTime"/> (paused, stopped, or seeked and not yet read again).</summary>
    public void Hold(double musicTime)
    {
        _running = false;
        _anchorMusic = musicTime;
        _count = 0;
    }

    /// <summary>The position is exactly <paramref name="musicTime"/> at <paramref name="inputTime"/> and moves at <paramref name="rate"/>.</summary>
    public void Exact(double inputTime, double musicTime, double rate)
    {
        _running = true;
        _anchorInput = inputTime;
        _anchorMusic = musicTime;
        _rate = _nominal = rate;
        _count = 0;
    }

    /// <summary>Play starts (or resumes) at <paramref name="musicTime"/> at <paramref name="inputTime"/>, at the nominal <paramref name="rate"/>.</summary>
    public void Start(double inputTime, double musicTime, double rate) => Restart(inputTime, musicTime, rate);

    /// <summary>A device's reading <paramref name="reading"/> taken at <paramref name="inputTime"/>, while it plays at
    /// the nominal <paramref name="rate"/>.</summary>
    public void Observe(double inputTime, double reading, double rate)
    {
        if (!_running || rate != _nominal || _count == 0 || inputTime <= _t[Last] || Math.Abs(reading - ToMusic(inputTime)) > SnapSeconds)
        {
            Restart(inputTime, reading, rate);
            return;
        }
        Add(inputTime, reading);
        var (slope, uncertainty) = Slope(rate);
        double window = Math.Clamp(TargetSeconds / uncertainty, MinWindowSeconds, MaxWindowSeconds);
        double best = double.NegativeInfinity;
        for (int k = 0, i = Last; k < _count; k++, i = (i - 1 + Capacity) % Capacity)
        {
            if (inputTime - _t[i] > window) break;
            best = Math.Max(best, _d[i] + slope * (inputTime - _t[i]));
        }
        _rate = slope;
        _anchorInput = inputTime;
        _anchorMusic = best;
    }

    /// <summary>The rate, and how unsure of it (a share of the rate): the nominal rate and the slope between the
    /// oldest and the newest block's least-lagging readings, each weighted by how sure it is.</summary>
    private (double Slope, double Uncertainty) Slope(double nominal)
    {
        double prior = NominalDrift;
        if (_blocks.Count < 2) return (nominal, prior);
        var (t0, d0) = _blocks.Peek();
        var (t1, d1) = _blockBest.T - _blockStart >= BlockSeconds / 2 ? _blockBest : Newest();
        double span = t1 - t0;
        if (span < 2 * BlockSeconds) return (nominal, prior);
        double fitted = (d1 - d0) / span;
        double sure = 1e-3 / span;
        double wPrior = 1 / (prior * prior), wFit = 1 / (sure * sure);
        double slope = (nominal * wPrior + fitted * wFit) / (wPrior + wFit);
        return (Math.Clamp(slope, nominal * (1 - MaxDrift), nominal * (1 + MaxDrift)), 1 / Math.Sqrt(wPrior + wFit));
    }

    private (double T, double D) Newest()
    {
        (double, double) last = default;
        foreach (var b in _blocks) last = b;
        return last;
    }

    private int Last => (_head - 1 + Capacity) % Capacity;

    private void Restart(double inputTime, double reading, double rate)
    {
        _running = true;
        _nominal = _rate = rate;
        _anchorInput = inputTime;
        _anchorMusic = reading;
        _count = 0;
        _head = 0;
        _blocks.Clear();
        _blockStart = inputTime;
        _blockBest = (inputTime, reading);
        Add(inputTime, reading);
    }

    private void Add(double t, double d)
    {
        _t[_head] = t;
        _d[_head] = d;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
        if (t - _blockStart >= BlockSeconds)
        {
            _blocks.Enqueue(_blockBest);
            while (_blocks.Count > 2 && _blockBest.T - _blocks.Peek().T > SlopeSpanSeconds) _blocks.Dequeue();
            _blockStart = t;
            _blockBest = (t, d);
        }
        else if (d - _nominal * t > _blockBest.D - _nominal * _blockBest.T) _blockBest = (t, d);
    }
}
