namespace Encore.Engine.Audio;

/// <summary>
/// A playing source's position as a function of the input clock, so a press stamped between two frames is placed on
/// the music's own time line: <see cref="ToMusic"/> = anchor + rate × (input time − anchor's input time).
/// </summary>
/// <remarks>
/// A clock that is its own truth (the silent clock, moved on by the frame time) sets the line exactly each frame
/// (<see cref="Exact"/>). A sound device's position is only read once a frame and moves in steps of its buffer:
/// a reading lags the sound by anything up to a buffer (more when the device's callback came late), and the
/// device's rate drifts from the input clock's. <see cref="Observe"/> fits the line to the readings. Its rate is the
/// nominal one (the pitch) moved towards the least-squares slope of every reading since the start, by how sure that
/// slope is: a few seconds of readings pin it to a few parts per million, where the nominal rate is only sure to
/// <see cref="NominalDrift"/>. Its offset follows the readings that lag least: a reading never runs ahead of the
/// sound, so the line goes through the highest of the recent readings carried forward at that rate. "Recent" reaches
/// as far back as the rate's uncertainty allows (about <see cref="TargetSeconds"/> of error at the far end), from
/// <see cref="MinWindowSeconds"/> to <see cref="MaxWindowSeconds"/>. The start of play is itself a reading that does
/// not lag (<see cref="Start"/>). A reading further than <see cref="SnapSeconds"/> from the line (a seek, a stall, a
/// clock that restarted) starts the fit afresh at that reading.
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

    private const int Capacity = 1024;
    private readonly double[] _t = new double[Capacity];
    private readonly double[] _d = new double[Capacity];
    private int _head, _count;

    private bool _running;
    private double _anchorInput, _anchorMusic, _rate = 1, _nominal = 1;
    // Least-squares sums of the readings since the last reset, relative to its first reading.
    private double _t0, _d0, _n, _st, _sd, _stt, _std, _sdd;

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

    /// <summary>The rate, and how unsure of it (a share of the rate): the nominal rate and the readings' slope,
    /// each weighted by how sure it is.</summary>
    private (double Slope, double Uncertainty) Slope(double nominal)
    {
        double prior = NominalDrift;
        if (_n < 3) return (nominal, prior);
        double sxx = _stt - _st * _st / _n;
        if (sxx <= 0) return (nominal, prior);
        double fitted = (_std - _st * _sd / _n) / sxx;
        double offset = (_sd - fitted * _st) / _n;
        double residual = _sdd - 2 * offset * _sd - 2 * fitted * _std + _n * offset * offset + 2 * offset * fitted * _st + fitted * fitted * _stt;
        double variance = Math.Max(residual, 0) / Math.Max(_n - 2, 1) / sxx / (nominal * nominal);
        if (variance <= 0) return (Math.Clamp(fitted, nominal * (1 - MaxDrift), nominal * (1 + MaxDrift)), 1e-9);
        double wPrior = 1 / (prior * prior), wFit = 1 / variance;
        double slope = (nominal * wPrior + fitted * wFit) / (wPrior + wFit);
        return (Math.Clamp(slope, nominal * (1 - MaxDrift), nominal * (1 + MaxDrift)), 1 / Math.Sqrt(wPrior + wFit));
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
        _t0 = inputTime;
        _d0 = reading;
        _n = _st = _sd = _stt = _std = _sdd = 0;
        Add(inputTime, reading);
    }

    private void Add(double t, double d)
    {
        _t[_head] = t;
        _d[_head] = d;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
        double x = t - _t0, y = d - _d0;
        _n++;
        _st += x;
        _sd += y;
        _stt += x * x;
        _std += x * y;
        _sdd += y * y;
    }
}
