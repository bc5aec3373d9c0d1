namespace Encore.Engine.Audio;

/// <summary>
/// A playing source's position as a function of the input clock, so a press stamped between two frames is placed on
/// the music's own time line: <see cref="ToMusic"/> = anchor + rate × (input time − anchor's input time). The line is
/// the sound as heard, not as the device has taken it in.
/// </summary>
/// <remarks>
/// A clock that is its own truth (the silent clock, moved on by the frame time) sets the line exactly each frame
/// (<see cref="Exact"/>). A sound device's position is only read once a frame: it runs ahead of the sound by the
/// device's output latency (<see cref="Latency"/>, what it has taken in but not yet played), moves in steps of its
/// period (<see cref="Step"/>), so a reading lags its own position by anything up to a step, now and then comes from
/// a late callback a step or two behind, carries noise either way, and the device's rate drifts from the input
/// clock's. <see cref="Observe"/> fits the line to the readings: each is taken back by the latency and forward by
/// half a step (the middle of where it may lie). A stepped position's readings lie evenly over a step and the noise
/// about the sound, so the line goes where the recent ones (carried forward at the rate) are likeliest: a step's even
/// spread with ends that slope over twice the noise, one reading in several a late callback's, the readings left out
/// as off the line counted too; once the readings show where on a step their grid lies, each is taken onto it (its
/// noise off) and the spread's ends are sharp; sought over the span their highest and lowest allow and a step beyond,
/// narrowed by the start of play (see Likeliest). The noise is told by the grid the readings lie on (what two in a row differ by
/// beyond whole steps, late ones included, <see cref="StepNoise"/>), and the lowest reading counted in that span is
/// one within half a step, the noise and <see cref="NoiseMargin"/> of the line as it
/// stood and within a step and the noise both ways of the highest, so late callbacks cannot pull the line down. A
/// smooth position's line goes through the mean of the recent readings (and until <see cref="FewReadings"/> have
/// come since the line started, whatever they show); while they
/// show no noise (their top less half a step within <see cref="QuietSeconds"/> and a twentieth of a step of their
/// mean), through their top, which late callbacks cannot pull down, and from there to twice as far it moves over
/// from the top to the mean. A reading further from the line than half a step and the noise (<see cref="Tolerance"/>)
/// is left out (a late callback), unless it is ahead by less than half a step more (no late callback is ahead: the
/// line is low). A reading further behind than the late readings lately reached (<see cref="LateReach"/>, learnt from
/// the readings that came back onto the
/// line) is a device standing still: the sound holds where it stopped (<see cref="Stalling"/>) until a reading shows
/// it moving, and the line starts again from there at the rate it had (that reading itself not kept among the new
/// line's: it may still show where the device stood, a step above a late one; one showing the same place a step's time
/// later means the device stands still). When <see cref="LateRun"/> readings behind
/// within a late callback's reach, or two ahead, lie off the line together (<see cref="Stalled"/>: a stall as shallow
/// as a late callback, or a leap), the line starts afresh on them at the rate it had (among the first few readings
/// after a stall they mend where the line started again, and stamps before the stall still go by the line before
/// it). A reading further than
/// <see cref="SnapSeconds"/> from the line (a seek, a clock that restarted) starts the fit afresh at once. The rate
/// is the nominal one (the pitch) moved towards the slope through the top readings (while quiet; between the mean
/// readings once noisy) of blocks seconds long (one kept per <see cref="BlockSeconds"/>, as far back as
/// <see cref="SlopeSpanSeconds"/>), by how sure that slope is: a
/// millisecond over the time between them, where the nominal rate is only sure to <see cref="NominalDrift"/>.
/// "Recent" reaches as far back as the rate's uncertainty allows (about <see cref="TargetSeconds"/> of error at the
/// far end), from <see cref="MinWindowSeconds"/> to <see cref="MaxWindowSeconds"/>. The start of play is itself a
/// reading that does not lag (<see cref="Start"/>): for a smooth position counted as <see cref="StartWeight"/>
/// readings while it is recent, for a stepped one a span that widens as the rate is unsure.
/// A press is best asked about once the readings after its stamp have come (<see cref="Settled"/>): they tell a stall
/// from late callbacks, and once the line goes on after a stall they place where the device stopped, and the line
/// itself: until they make it sure (<see cref="Uncertainty"/>), for a second at most.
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
    public const double MaxWindowSeconds = 8.0;

    /// <summary>How long each block is whose mean reading the rate is measured between.</summary>
    public const double BlockSeconds = 1.0;

    /// <summary>How far apart the blocks the rate is measured between may be.</summary>
    public const double SlopeSpanSeconds = 60.0;

    /// <summary>How far beyond half a step a reading's noise is taken to reach before the readings tell (at most).</summary>
    public const double NoiseSeconds = 0.0035;

    /// <summary>How far beyond half a step a reading's noise is taken to reach however quiet the readings are.</summary>
    public const double MinNoiseSeconds = 0.001;

    /// <summary>How far above their mean, and a twentieth of a step more, the top of the readings (less half a step)
    /// may lie and they still count as showing no noise (what late callbacks take off the mean); from there to twice
    /// as far the line moves from the top to the mean.</summary>
    public const double QuietSeconds = 0.0003;

    /// <summary>Below how many readings since the line started it goes through their mean, quiet or not.</summary>
    public const int FewReadings = 30;

    /// <summary>From how many readings since a stall they place the line without the start found at its end.</summary>
    public const int AfterStallReadings = 4;

    /// <summary>How many readings the start of play counts as.</summary>
    public const int StartWeight = 100;

    /// <summary>The most readings a start found after a stall counts as (one pinned to a quarter of a step).</summary>
    private const int SureStart = 16;

    private const int Capacity = 2048;
    private readonly double[] _t = new double[Capacity];
    private readonly double[] _d = new double[Capacity];
    private int _head, _count;
    // Each block's mean reading, and its top (the reading that lags least, as the nominal rate carries it).
    private readonly Queue<(double T, double D, double TopT, double TopD)> _blocks = new();
    private double _blockStart, _blockT, _blockD, _blockTopT, _blockTopD;
    private int _blockN;
    // 0 while the readings show no noise beyond a step, 1 once they plainly do.
    private double _noisy;

    // The readings lately off the line, oldest first.
    private readonly double[] _offT = new double[LateRun + 4], _offD = new double[LateRun + 4];
    private int _off;

    private bool _running, _anchored;
    private double _startWeight = StartWeight, _startLow, _startHigh;
    // The start is one found after a stall (less sure than the start of play).
    private bool _afterStall;

    // While the device is found stalled: the line as it was, and the mean of the readings stuck where it stopped
    // (heard units), the first and the last of them, and the position the sound holds at once it reaches it.
    private bool _stalled;
    private double _keptT;
    // The reading the line started again on after a stall, and when.
    private double _movedAt = double.NaN, _movedHeard;
    private double _stuckSum, _stuckFirstT, _stuckLastT, _hold;
    private int _stuckN;
    // After a stall: the line before it and where the sound held, for presses stamped before the line started again.
    private bool _before;
    private double _beforeInput, _beforeMusic, _beforeRate, _beforeHold;
    // A stepped position's readings lie on its steps' grid but for the noise, late ones too (they are whole steps
    // back): what two readings in a row differ by beyond whole steps is the noise of two, whatever else happened
    // between them. Its mean square over the readings so far (the device's, kept when the line starts again).
    private double _noiseSum, _lastReading = double.NaN;
    private int _noiseN;

    /// <summary>How far either way the noise takes a stepped position's readings off its grid: for noise spread evenly
    /// over ±n, two readings differ by a mean square of 2n²/3.</summary>
    private double StepNoise => _noiseN == 0 ? NoiseSeconds : Math.Min(Math.Min(NoiseSeconds, Step / 4), 1.25 * Math.Sqrt(_noiseSum / _noiseN));

    private void LearnNoise(double reading)
    {
        if (Step > 0 && !double.IsNaN(_lastReading))
        {
            double d = reading - _lastReading;
            d -= Step * Math.Round(d / Step);
            // Over the last few hundred readings once there are that many.
            if (_noiseN >= 400) _noiseSum *= 399.0 / 400; else _noiseN++;
            _noiseSum += d * d;
        }
        _lastReading = reading;
        if (Step > 0)
        {
            // Where on a step the grid lies: the readings' mean place on the circle a step long (noise spreads them
            // about it, late callbacks are whole steps back and land on it), over the last few hundred.
            double angle = 2 * Math.PI * reading / Step, keep = _gridWeight >= 400 ? 399.0 / 400 : 1;
            _gridCos = _gridCos * keep + Math.Cos(angle);
            _gridSin = _gridSin * keep + Math.Sin(angle);
            _gridWeight = _gridWeight * keep + 1;
        }
    }

    private double _gridCos, _gridSin, _gridWeight;

    private bool GridKnown => Step > 0 && _gridWeight >= 20 && Math.Sqrt(_gridCos * _gridCos + _gridSin * _gridSin) / _gridWeight >= GridGathered;

    /// <summary>How closely the readings gather about one place on a step (1: all on it; about 0: anywhere) for their
    /// grid to be taken as known: noise spread evenly over ±n gathers them to sin(2πn/step)/(2πn/step), 0.6 for noise
    /// of a quarter of a step.</summary>
    public const double GridGathered = 0.5;

    /// <summary>Where on a step the readings gather (NaN while the grid is not yet known).</summary>
    private double Grid => GridKnown ? Math.Atan2(_gridSin, _gridCos) / (2 * Math.PI) * Step : double.NaN;

    /// <summary>The amount <paramref name="reading"/> lies off the step grid at <paramref name="grid"/> (0 while the
    /// grid is not yet known): the noise, which taken off leaves where in which step the device's position was.</summary>
    private double OffGrid(double reading, double grid)
    {
        if (double.IsNaN(grid)) return 0;
        double d = reading - grid;
        return d - Step * Math.Round(d / Step);
    }

    /// <summary>How far beyond the noise its readings show a reading of a stepped position may lie and be kept.</summary>
    public const double NoiseMargin = 0.0002;

    /// <summary>How far beyond a step and the noise below the highest reading the lowest one counted may lie.</summary>
    public const double FloorMargin = 0.00005;

    // The mean square of the kept readings' distances from the line: a step's spread and the noise's.
    private double _spread = -1;
    private double _startT, _startD;
    private double _anchorInput, _anchorMusic, _rate = 1, _nominal = 1, _prior = 1, _priorUncertainty = NominalDrift;

    /// <summary>True while the line moves with the input clock; false when it holds one position.</summary>
    public bool Running => _running;

    /// <summary>The rate the line moves at, music seconds per input-clock second.</summary>
    public double Rate => _rate;

    /// <summary>How far (s) a reading runs ahead of the sound heard: the device's output latency.</summary>
    public double Latency { get; set; }

    /// <summary>The step (s) the device's position moves in: its period; 0 for a position that moves smoothly.</summary>
    public double Step { get; set; }

    /// <summary>How many times the line started afresh on readings that lay off it together.</summary>
    public int Stalls { get; private set; }

    /// <summary>The music position at <paramref name="inputTime"/>; a held clock answers its position at any time.</summary>
    public double ToMusic(double inputTime)
    {
        if (!_running) return _anchorMusic;
        double line = _anchorMusic + _rate * (inputTime - _anchorInput);
        // Started again after a stall: before it, the line as it was up to the hold.
        if (_before) line = Math.Max(line, Math.Min(_beforeMusic + _beforeRate * (inputTime - _beforeInput), _beforeHold));
        // Stalled: the sound goes on until it reaches where the device stopped (a latency after the device did), and
        // holds there.
        return _stalled ? Math.Min(line, _hold) : line;
    }

    /// <summary>True once the readings have told where the sound was at <paramref name="inputTime"/>: whether the device
    /// had stopped by then or not. A reading kept on the line tells the sound up to a latency after it was taken (the
    /// sound heard then is what the device had taken in by it); one off the line behind it, or stuck where the device
    /// stopped, tells nothing until later ones say whether it came from a late callback or a device that stopped, and
    /// if so where the line goes on: the readings that start it again (<see cref="LateRun"/> off it together), or the
    /// first <see cref="AfterStallReadings"/> kept once the device moves again. A stamp on a line started again after a
    /// stall waits, besides, until the readings since make the line sure (<see cref="Uncertainty"/> within
    /// <see cref="SureSeconds"/>, or the fit no longer looks back as far as where the line started again), or for
    /// <see cref="SettleWaitSeconds"/> of readings at most: the line rests on a dozen or two readings of a stepped,
    /// noisy position at first, and the later ones place it better at the stamp too. A clock that is its own truth, or
    /// holds one position, is always settled.</summary>
    public bool Settled(double inputTime) =>
        !_running || _exact || inputTime <= _toldThrough && (SureAt(inputTime) || _lastInput - inputTime >= SettleWaitSeconds);

    /// <summary>How far (s) the line may be off the sound, as the readings it rests on tell: the spread its offset would
    /// have over readings like them (0 for a clock that is its own truth or holds one position). A line that started
    /// again after a stall rests on a few readings of a stepped, noisy position and is unsure by half a millisecond or
    /// more; the readings since make it sure.</summary>
    public double Uncertainty => !_running || _exact ? 0 : _uncertainty;

    /// <summary>How sure the line must be (<see cref="Uncertainty"/>) for a stamp on it to count as settled: a press's
    /// own stamp may be half a millisecond off its moment, which leaves the line's own spread about this much.</summary>
    public const double SureSeconds = 0.00025;

    /// <summary>The longest a stamp waits for the line to be sure (input time since it): a verdict never waits without
    /// end on a line that stays unsure.</summary>
    public const double SettleWaitSeconds = 1.0;

    // The line's uncertainty as the last fit left it, and when the clock last heard from the device.
    private double _uncertainty, _lastInput = double.NegativeInfinity;
    // When the line last started (afresh, or again after a stall), and how far back the last fit looked.
    private double _lineStart = double.NegativeInfinity, _fitWindow = MaxWindowSeconds;

    // The answer at the stamp comes from a line sure enough: one carried on from the start of play (placed exactly
    // then, and unsure only as the rate is), a line started again after a stall once the readings since make it sure,
    // or the line before the stall, which answers the stamps up to where the sound stopped. Once the fit looks back
    // no further than where the line started again, it rests on as many readings as any line in steady play and is as
    // sure as that gets (a verdict there waits no longer than it does anywhere). A stamp from before the
    // line started again waits for nothing more: the line may start again once more while it waits, and then no
    // longer knows the one before.
    private bool SureAt(double inputTime) =>
        !_afterStall || inputTime < _lineStart || _uncertainty <= SureSeconds || _lastInput - _lineStart > _fitWindow
        || _before && !_stalled && Math.Min(_beforeMusic + _beforeRate * (inputTime - _beforeInput), _beforeHold) > ToMusicOfLine(inputTime);

    // Through when the readings have told the sound (see Settled), and whether the line is set exactly each frame.
    private double _toldThrough = double.NegativeInfinity;
    private bool _exact;

    private void Told(double inputTime) => _toldThrough = Math.Max(_toldThrough, inputTime + Latency);

    /// <summary>True while the device's position is found to stand still (a stall the sound has not come back from).</summary>
    public bool Stalling => _stalled;

    /// <summary>Holds the clock at <paramref name="musicTime"/> (paused, stopped, or seeked and not yet read again).</summary>
    public void Hold(double musicTime)
    {
        _running = false;
        _stalled = _before = false;
        _exact = false;
        _toldThrough = double.NegativeInfinity;
        // Readings from before a pause or seek say nothing of a stall after it, nor of the grid of its steps.
        _rawCount = 0;
        _gridCos = _gridSin = _gridWeight = 0;
        _anchorMusic = musicTime;
        _count = 0;
        _startedBare = false;
    }

    /// <summary>The position is exactly <paramref name="musicTime"/> at <paramref name="inputTime"/> and moves at <paramref name="rate"/>.</summary>
    public void Exact(double inputTime, double musicTime, double rate)
    {
        _running = true;
        _stalled = _before = false;
        _exact = true;
        _anchorInput = inputTime;
        _anchorMusic = musicTime;
        _rate = _nominal = rate;
        _count = 0;
        _startedBare = false;
    }

    /// <summary>Play starts (or resumes) from <paramref name="musicTime"/> at <paramref name="inputTime"/>, at the
    /// nominal <paramref name="rate"/>: it is heard <see cref="Latency"/> later.</summary>
    public void Start(double inputTime, double musicTime, double rate)
    {
        Restart(inputTime, musicTime - Latency * rate, rate, keepRate: false);
        _anchored = true;
        _afterStall = false;
        _startWeight = StartWeight;
        _startT = inputTime;
        _startD = _startLow = _startHigh = musicTime - Latency * rate;
        // Play starts where it is told to: the line is sure until readings say otherwise.
        _uncertainty = 0;
        _lastInput = inputTime;
        Told(inputTime);
    }

    /// <summary>A device's reading <paramref name="reading"/> taken at <paramref name="inputTime"/>, while it plays at
    /// the nominal <paramref name="rate"/>.</summary>
    public void Observe(double inputTime, double reading, double rate)
    {
        LearnNoise(reading);
        _lastInput = inputTime;
        double heard = reading - Latency * rate + Step / 2;
        Remember(inputTime, heard);
        double line = _anchorMusic + _rate * (inputTime - _anchorInput);
        double from = _stalled ? _stuckSum / _stuckN : line;
        if (!_running || rate != _nominal || _count == 0 && !_startedBare || inputTime <= Math.Max(LastT, _stalled ? _stuckLastT : 0) || Math.Abs(heard - from) > SnapSeconds)
        {
            Restart(inputTime, heard, rate, keepRate: false);
            Told(inputTime);
            return;
        }
        if (_stalled)
        {
            ObserveStalled(inputTime, heard);
            return;
        }
        double off = heard - line;
        // Just started again after a stall on a reading a step or two above the stuck ones, and the device still shows
        // that place longer than a moving one could within a step: the stuck readings were late callbacks', and it
        // stands there still.
        if (_afterStall && _count < AfterStallReadings && !double.IsNaN(_movedAt) && Step > 0
            && Math.Abs(heard - _movedHeard) <= 2 * (StepNoise + NoiseMargin)
            && (inputTime - _movedAt) * _rate > Step + 2 * (StepNoise + NoiseMargin))
        {
            BeginStall(inputTime, heard);
            return;
        }
        // Further behind than a late callback reaches (a step or two, and a step's lag and the noise): the device's
        // position has stood still for longer than any late reading can, so it has stalled.
        if (off < -LateReach)
        {
            BeginStall(inputTime, heard);
            return;
        }
        // Ahead of the line by a little more than the readings reach: no late callback is ahead, so the line is low;
        // the reading is kept, to lift it.
        if (Math.Abs(off) > Tolerance && !(off > 0 && off <= Tolerance + Step / 2))
        {
            AddOff(inputTime, heard);
            if (Stalled()) StartOnOff();
            return;
        }
        // While the line is being placed again after a stall, readings lie off it for that, not for the device.
        bool settling = _afterStall && _count < FewReadings;
        if (!settling) LearnLateDepth(inputTime);
        PassOff();
        _off = 0;
        if (!settling) _spread = _spread < 0 ? off * off : _spread + 0.02 * (off * off - _spread);
        Add(inputTime, heard);
        Fit(inputTime);
        // Just after a stall the sound is told once a few readings have placed the line again.
        if (_before && _afterStall && _count <= FewReadings) PlaceStop();
        if (!(_afterStall && _count < AfterStallReadings)) Told(inputTime);
    }

    // The newest readings, kept or not (heard units), to place where the device stopped once it has moved again.
    private const int Remembered = 64;
    private readonly double[] _rawT = new double[Remembered], _rawH = new double[Remembered];
    private int _rawHead, _rawCount;

    private void Remember(double t, double heard)
    {
        _rawT[_rawHead] = t;
        _rawH[_rawHead] = heard;
        _rawHead = (_rawHead + 1) % Remembered;
        if (_rawCount < Remembered) _rawCount++;
    }

    /// <summary>How far back from where the line started again the readings can tell where the device stopped.</summary>
    public const double StopSearchSeconds = 1.0;

    /// <summary>
    /// Where the sound held in the stall the line has just come back from, from the readings on both sides of it: the
    /// line as it was (before) and as it is (after) lie the stall's length apart, and for each moment the device may
    /// have stopped each reading is where it would then be (on the line before, standing where it stopped, or on the
    /// line after), within a step and the noise, or a step or two behind that (a late callback, one in several). The
    /// moment that makes the readings likeliest, the middle of the moments that do equally, places the stop. Readings
    /// alone cannot place a stall shorter than their own spacing closer than that spacing less the stall's length.
    /// </summary>
    private void PlaceStop()
    {
        double restart = _anchored ? _startT : _anchorInput, now = _rawT[(_rawHead - 1 + Remembered) % Remembered];
        double length = (_beforeMusic + _beforeRate * (now - _beforeInput)) - ToMusicOfLine(now);
        if (length <= 0 || _beforeRate <= 0) return;
        double reach = Tolerance, lead = Latency * _nominal, late = Math.Max(Step, MinStepSeconds);
        double Before(double t) => _beforeMusic + _beforeRate * (t - _beforeInput);
        // The last reading plainly on the line before (not on the one after): the device had not stopped by then.
        double from = double.NaN;
        int oldest = (_rawHead - _rawCount + Remembered) % Remembered;
        for (int k = 0, i = (_rawHead - 1 + Remembered) % Remembered; k < _rawCount; k++, i = (i - 1 + Remembered) % Remembered)
        {
            double t = _rawT[i];
            if (t < restart - StopSearchSeconds) break;
            if (Math.Abs(_rawH[i] - Before(t)) <= reach && Math.Abs(_rawH[i] - ToMusicOfLine(t)) > reach) { from = t; break; }
        }
        if (double.IsNaN(from) || restart <= from) return;
        double Score(double stop)
        {
            double score = 0, resumed = stop + length / _beforeRate;
            for (int k = 0, i = oldest; k < _rawCount; k++, i = (i + 1) % Remembered)
            {
                double t = _rawT[i];
                if (t < from) continue;
                double expected = t <= stop ? Before(t) : t <= resumed ? Before(stop) : ToMusicOfLine(t);
                double off = _rawH[i] - expected;
                score += Math.Abs(off) <= reach ? Math.Log(6.0 / 7) : Math.Abs(off + late) <= reach || Math.Abs(off + 2 * late) <= reach ? Math.Log(1.0 / 14) : Math.Log(1e-4);
            }
            return score;
        }
        const double Grid = 0.00025;
        double best = double.NegativeInfinity, first = from, last = from;
        for (double stop = from; stop <= restart; stop += Grid)
        {
            double score = Score(stop);
            if (score > best + 1e-9) { best = score; first = last = stop; }
            else if (score > best - 1e-9) last = stop;
        }
        _beforeHold = Before((first + last) / 2) + lead;
    }

    /// <summary>How far behind the line a late callback's reading may lie: as many whole steps beyond a kept reading's
    /// reach as the late readings of the last <see cref="LateMemorySeconds"/> have come (two before they tell), and
    /// half a step more.</summary>
    private double LateReach => Tolerance + LateDepth + Math.Max(Step, MinStepSeconds) / 2;

    private double LateDepth => double.IsNaN(_lateDepthSince) ? 2 * Math.Max(Step, MinStepSeconds) : Math.Max(_lateDepthNow, _lateDepthBefore);

    /// <summary>How long the depth of late readings is remembered.</summary>
    public const double LateMemorySeconds = 30.0;

    // The deepest late reading (whole steps beyond a kept reading's reach) in this half of the memory and the last.
    private double _lateDepthNow = double.NaN, _lateDepthBefore = double.NaN, _lateDepthSince = double.NaN;

    // The readings off the line behind it came back onto it: late callbacks', whose depth is learnt.
    private void LearnLateDepth(double t)
    {
        double step = Math.Max(Step, MinStepSeconds);
        if (double.IsNaN(_lateDepthSince)) { _lateDepthNow = _lateDepthBefore = 2 * step; _lateDepthSince = t; }
        if (t - _lateDepthSince > LateMemorySeconds / 2)
        {
            _lateDepthBefore = _lateDepthNow;
            _lateDepthNow = 0;
            _lateDepthSince = t;
        }
        double tolerance = Tolerance;
        for (int i = 0; i < _off; i++)
        {
            double behind = ToMusicOfLine(_offT[i]) - _offD[i] - tolerance;
            if (behind > 0) _lateDepthNow = Math.Max(_lateDepthNow, Math.Ceiling(behind / step) * step);
        }
    }

    /// <summary>The least step a device is taken to move in when telling late readings from a stall.</summary>
    public const double MinStepSeconds = 0.005;

    /// <summary>How many readings in a row, off the line together within a late callback's reach, start it again: a late
    /// callback comes now and then, a few times running at most, so fewer are taken for late ones.</summary>
    public const int LateRun = 8;

    // The device stood still: the line as it is holds at where the device stopped (the middle of the step the reading
    // shows, a latency ahead of the sound), until a reading shows it moving again.
    private void BeginStall(double t, double heard)
    {
        // The device stopped no earlier than where the last kept reading saw it: a reading below that is a late
        // callback's, whole steps behind.
        double seen = ToMusicOfLine(LastT) - Tolerance;
        for (int i = 0; i < 2 && heard < seen && Step > 0; i++) heard += Step;
        // The readings just before, off the line behind it, were stuck too: it stands at the highest of them (late
        // callbacks only lower a reading).
        double firstT = t;
        for (int i = _off - 1; i >= 0 && _offD[i] < ToMusicOfLine(_offT[i]); i--)
            if (_offD[i] > heard)
            {
                firstT = _offT[i];
                heard = _offD[i];
            }
        _stalled = true;
        // Stalled again soon after the line started again: the sound before that still goes by the line as it was.
        _before = _before && _afterStall && _count < AfterStallReadings;
        _stuckSum = heard;
        _stuckN = 1;
        _stuckFirstT = firstT;
        _stuckLastT = t;
        _keptT = LastT;
        _off = 0;
        SetHold(t);
        Stalls++;
    }

    private void SetHold(double t)
    {
        // Where the sound stops: the device's stuck position (heard a latency later), never beyond the line as it
        // would have been at the stuck reading that showed it.
        // The device stopped within the step its stuck readings show, after the last kept reading and before the
        // stuck reading that showed it: the middle of where those meet.
        double lead = Latency * _nominal, stuck = _stuckSum / _stuckN + lead;
        double low = Math.Max(stuck - Step / 2, Heard(_keptT) + lead - Step / 2);
        double high = Math.Min(stuck + Step / 2, Heard(_stuckFirstT) + lead);
        _hold = high > low ? (low + high) / 2 : high;
    }

    private void ObserveStalled(double t, double heard)
    {
        double stuck = _stuckSum / _stuckN, half = Math.Max(Step, MinStepSeconds) / 2;
        // A late callback's reading while the device stands still: it says nothing of it.
        if (heard < stuck - half) return;
        if (heard < stuck + half)
        {
            _stuckSum += heard;
            _stuckN++;
            _stuckLastT = t;
            SetHold(t);
            return;
        }
        // Moving again. The device is at least where this reading's step starts and where it stopped, below the top of
        // the step, and no further than the last stuck reading's step top and the time since: the line starts in the
        // middle of that, counted as sure as so narrow a span is against a step's.
        double low = Math.Max(heard - Step / 2, stuck - Step / 2);
        double high = Math.Min(heard + Step / 2, stuck + Step / 2 + _rate * (t - _stuckLastT));
        if (high < low) high = low = heard;
        double at = (low + high) / 2, width = Math.Max(high - low, 1e-4);
        // Stalled again just after the line started again: one stall, whose line before is the one before the first.
        bool again = _before;
        double beforeInput = again ? _beforeInput : _anchorInput, beforeMusic = again ? _beforeMusic : _anchorMusic;
        double beforeRate = again ? _beforeRate : _rate, hold = _hold;
        var (slope, uncertainty) = Slope();
        // The line starts in the middle of that span. The reading itself is not kept among the line's: the device may
        // have moved on only just before the next one (and this one shown where it stood, a step above a late one).
        Restart(t, at, _nominal, keepRate: true, slope, uncertainty, keep: false);
        _movedAt = t;
        _movedHeard = heard;
        _anchored = true;
        _startT = t;
        _startD = at;
        // Its lowest place counts among the readings' tops (each the bottom of its step) as theirs do.
        _startLow = low;
        _startHigh = high;
        double noise = Tolerance - Step / 2;
        _startWeight = Math.Clamp(Step * Step / ((width + 2 * noise) * (width + 2 * noise)), 1, SureStart);
        _afterStall = true;
        _before = true;
        _beforeInput = beforeInput;
        _beforeMusic = beforeMusic;
        _beforeRate = beforeRate;
        _beforeHold = hold;
        PlaceStop();
    }

    /// <summary>How far from the line a reading may lie and be kept: half a step, and the noise as the readings' spread
    /// beyond a step's tells it (from <see cref="MinNoiseSeconds"/> to <see cref="NoiseSeconds"/>), so a late
    /// callback is left out however quiet the device.</summary>
    private double Tolerance
    {
        get
        {
            double noise = NoiseSeconds;
            if (Step > 0 && _noiseN > 0) noise = Math.Max(MinNoiseSeconds, StepNoise + NoiseMargin);
            else if (_spread >= 0) noise = Math.Clamp(2.5 * Math.Sqrt(Math.Max(0, _spread - Step * Step / 12)) + 0.0005, MinNoiseSeconds, NoiseSeconds);
            return Step / 2 + noise;
        }
    }

    /// <summary>The line through the recent readings carried forward at the rate fitted: for a stepped position through
    /// the middle of the span they allow; else through the top of them (less half a step) while they show no noise
    /// beyond a step, and through their mean once they do.</summary>
    private void Fit(double now)
    {
        double center = ToMusicOfLine(now);
        var (slope, uncertainty) = Slope();
        double window = Math.Clamp(TargetSeconds / uncertainty, MinWindowSeconds, MaxWindowSeconds);
        _fitWindow = window;
        double sum = 0, weight = 0, top = double.NegativeInfinity, high = double.NegativeInfinity;
        int readings = 0;
        for (int k = 0, i = Last; k < _count; k++, i = (i - 1 + Capacity) % Capacity)
        {
            if (now - _t[i] > window) break;
            double carried = _d[i] + slope * (now - _t[i]);
            sum += carried;
            top = Math.Max(top, carried - Step / 2);
            high = Math.Max(high, carried);
            weight++;
            readings++;
        }
        // A start found after a stall says where the line is until the readings since say it better.
        bool started = _anchored && now - _startT <= window && !(_afterStall && _count >= FewReadings);
        if (started)
        {
            sum += _startWeight * (_startD + slope * (now - _startT));
            weight += _startWeight;
            top = Math.Max(top, _startLow + slope * (now - _startT));
        }
        double mean = sum / weight;
        _rate = slope;
        _anchorInput = now;
        if (Step > 0)
        {
            // A stepped position's readings lie evenly over a step (and the noise) about the sound, however few: the
            // sound is in the span every one of them allows (from the highest less their reach to the lowest and it),
            // whose middle is the middle of the readings' extremes; a start (exact, or found after a stall within a
            // span) narrows it, the wider the longer ago as the rate is unsure.
            double reach = Step / 2 + StepNoise + NoiseMargin;
            // Late callbacks lie whole steps lower: the lowest reading counted is one that a reading with its noise
            // may be from the line as it stood (a line too high comes down by half of that each time), and no lower
            // than a step and the noise both ways below the highest (the readings of one moving position span no
            // more): else a late callback just inside the margin lowers the line, which lets the next one in lower
            // still, and a quiet device's line settles the whole margin below the sound.
            double floor = Math.Max(center - reach, high - Step - 2 * StepNoise - FloorMargin), low = double.PositiveInfinity;
            int counted = 0;
            for (int k = 0, i = Last; k < _count; k++, i = (i - 1 + Capacity) % Capacity)
            {
                if (now - _t[i] > window) break;
                double carried = _d[i] + slope * (now - _t[i]);
                if (carried < floor) continue;
                low = Math.Min(low, carried);
                counted++;
            }
            // None that near (the line far too high): the highest tells what it can alone.
            if (double.IsPositiveInfinity(low)) low = high;
            double from = high - reach, to = low + reach;
            // The readings' likeliest place is sought a step beyond that span either way: a reading above any a moving
            // position shows (one the device showed while it stood, kept as the line started again) must not pin it.
            double least = from - Step, most = to + Step;
            // A start found after a stall rests on the few readings about it, and may be out by a step: it narrows the
            // span only until a few readings since say where the line is.
            if (started && !(_afterStall && readings >= AfterStallReadings))
            {
                double age = now - _startT, spread = uncertainty * age;
                // A start found after a stall is told by readings, with their noise.
                double noise = _afterStall ? StepNoise + NoiseMargin : 0;
                double startFrom = _startLow + slope * age - spread - noise, startTo = _startHigh + slope * age + spread + noise;
                from = Math.Max(from, startFrom);
                to = Math.Min(to, startTo);
                least = Math.Max(least, startFrom);
                most = Math.Min(most, startTo);
            }
            _noisy = 0;
            double middle = double.IsFinite(from) && double.IsFinite(to) ? (from + to) / 2 : center;
            // How unsure the place is: anywhere in the span as far as its ends tell (a start narrows it), or the spread
            // the extremes' middle weighed with the mean would have over as many readings, if less.
            _uncertainty = double.IsFinite(from) && double.IsFinite(to) ? Math.Max(0, to - from) / 2 / Math.Sqrt(3) : Tolerance / Math.Sqrt(3);
            if (counted > 1)
            {
                double noise = StepNoise, n = counted;
                double extremes = Math.Max(Step * Step / (n * n), 4 * Step * noise / n) / 2;
                double average = (Step * Step / 12 + noise * noise / 3) / n;
                _uncertainty = Math.Min(_uncertainty, Math.Sqrt(1 / (1 / extremes + 1 / average)));
            }
            // Where the readings' own spread makes them likeliest: the extremes alone lose what the readings near the
            // ends tell once noise softens the ends, and the mean what a step's even spread tells.
            if (counted > 1 && most > least && double.IsFinite(least) && double.IsFinite(most)) middle = Likeliest(least, most, now, slope, window);
            _anchorMusic = middle;
            return;
        }
        // Without noise the top of the readings is where the sound is, and late callbacks cannot pull it down as they
        // do the mean (a little); noise either way lifts the top by as much as the noise, and then the mean is right.
        double quiet = QuietSeconds + 0.05 * Step;
        _noisy = Math.Clamp((top - mean - quiet) / quiet, 0, 1);
        // A few readings seldom reach the top of a step (the highest of n lags a step over n + 1): until there are a
        // few dozen since the line started, their mean says more, unless the start of play is among them.
        bool few = readings < FewReadings && !(_anchored && now - _startT <= window && !_afterStall);
        _anchorMusic = few ? mean : top + _noisy * (mean - top);
        // The mean of readings spread as the kept ones are about the line (a start counted as its weight).
        _uncertainty = Math.Sqrt((_spread >= 0 ? _spread : NoiseSeconds * NoiseSeconds) / weight);
    }

    // The readings that lay off the line while it went on (late callbacks', or ones a line placed too high or too
    // low left out): the fit still counts them, as readings that may come from late callbacks.
    private const int Passed = 512;
    private readonly double[] _passedT = new double[Passed], _passedD = new double[Passed];
    private int _passedHead, _passedCount;

    private void PassOff()
    {
        for (int i = 0; i < _off; i++)
        {
            _passedT[_passedHead] = _offT[i];
            _passedD[_passedHead] = _offD[i];
            _passedHead = (_passedHead + 1) % Passed;
            if (_passedCount < Passed) _passedCount++;
        }
    }

    /// <summary>How far a reading taken onto its grid may still be off it (a float's rounding of a position minutes
    /// long, and the grid's own uncertainty).</summary>
    public const double GridSeconds = 0.00005;

    /// <summary>How many of the newest readings place a stepped line (and the ones left out since the oldest of them):
    /// a few hundred place it to about a tenth of a millisecond, and the search over them is the clock's cost each
    /// frame.</summary>
    public const int LikeliestReadings = 256;

    // The recent readings carried to the moment the line is fitted at (scratch for Likeliest).
    private readonly double[] _carried = new double[Capacity];

    /// <summary>The place in [<paramref name="from"/>, <paramref name="to"/>] where the recent readings of a stepped
    /// position are likeliest (the middle of the places where they are equally so): each reading lies evenly over a
    /// step about the sound, its noise spread evenly over ±<see cref="StepNoise"/> on top (so a step's spread with
    /// ends sloping over twice the noise), or, one in several, from a late callback one or two steps lower.</summary>
    private double Likeliest(double from, double to, double now, double slope, double window)
    {
        int n = 0;
        // What a reading was, from what it says was heard; once the grid is known a reading's noise is taken off it.
        double floor = from - 2.5 * Step - NoiseSeconds, since = now - window, lead = Latency * _nominal - Step / 2;
        double onGrid = Grid;
        bool gridded = !double.IsNaN(onGrid);
        for (int k = 0, i = Last; k < _count; k++, i = (i - 1 + Capacity) % Capacity)
        {
            if (now - _t[i] > window) break;
            if (k == LikeliestReadings) { since = _t[i]; break; }
            double carried = _d[i] - OffGrid(_d[i] + lead, onGrid) + slope * (now - _t[i]);
            if (carried >= floor) _carried[n++] = carried;
        }
        for (int k = 0, i = (_passedHead - 1 + Passed) % Passed; k < _passedCount && n < Capacity; k++, i = (i - 1 + Passed) % Passed)
        {
            if (_passedT[i] <= since) break;
            double carried = _passedD[i] - OffGrid(_passedD[i] + lead, onGrid) + slope * (now - _passedT[i]);
            if (carried >= floor) _carried[n++] = carried;
        }
        double noise = gridded ? GridSeconds : Math.Max(StepNoise, 1e-6), half = Step / 2, outer = half + noise, inner = half - noise;
        // A step's spread with its noise (1 on its flat middle), the sum of the three places a reading may come from
        // (a late callback one in seven, either depth), and a little for a reading none of them explains.
        double Spread(double u)
        {
            u = Math.Abs(u);
            return u >= outer ? 0 : u <= inner ? 1 : (outer - u) / (2 * noise);
        }
        // Over every stride-th reading (the first, wide grid only needs to find where the best lies).
        int stride = Math.Max(1, n / 64);
        double Likelihood(double at)
        {
            // A product of eight at a time (each between 1e-4 and 14) stays well within a double's range.
            double sum = 0, product = 1;
            for (int i = 0, j = 0; i < n; i += stride, j++)
            {
                double u = _carried[i] - at;
                product *= 12 * Spread(u) + Spread(u + Step) + Spread(u + 2 * Step) + 1e-4;
                if ((j & 7) == 7) { sum += Math.Log(product); product = 1; }
            }
            return sum + Math.Log(product);
        }
        // Over a grid across the span, then finer about the best of it; where the best is flat (no reading near an
        // end of its spread), the middle of the flat, its edges found by halving.
        double Search(double low, double high, int points, int depth)
        {
            double best = double.NegativeInfinity, grid = (high - low) / points;
            int first = 0, last = 0;
            for (int j = 0; j <= points; j++)
            {
                double l = Likelihood(low + j * grid);
                if (l > best + 1e-9) { best = l; first = last = j; }
                else if (l > best - 1e-9) last = j;
            }
            double a = low + first * grid, b = low + last * grid;
            // Flat over a share of the readings: where it is flat over all of them lies within.
            if (last > first && stride > 1)
            {
                stride = 1;
                return Search(Math.Max(low, a - grid), Math.Min(high, b + grid), points, depth);
            }
            if (last > first)
            {
                double outside = Math.Max(low, a - grid), beyond = Math.Min(high, b + grid);
                for (int k = 0; k < 12; k++)
                {
                    double m = (outside + a) / 2;
                    if (Likelihood(m) > best - 1e-9) a = m; else outside = m;
                    m = (b + beyond) / 2;
                    if (Likelihood(m) > best - 1e-9) b = m; else beyond = m;
                }
                return (a + b) / 2;
            }
            if (depth == 0) return a;
            double below = Math.Max(low, a - grid), above = Math.Min(high, a + grid);
            // Over the narrower span most readings lie where their likelihood does not change (on a step's flat
            // middle, or a late callback's): the ones near an end of a spread alone move the best place.
            int kept = 0;
            for (int i = 0; i < n; i++)
            {
                double x = _carried[i];
                for (int end = 1; end >= -5; end -= 2)
                    if (x - above <= end * half + noise && x - below >= end * half - noise) { _carried[kept++] = x; break; }
            }
            n = kept;
            stride = 1;
            return Search(below, above, 16, depth - 1);
        }
        return Search(from, to, 24, 2);
    }

    /// <summary>The readings lately off the line lie off it together, as the readings of a line moved by a stall or a
    /// leap do: all within a step and the noise of each other (late callbacks a step back and two back do not). The
    /// newest two when they are ahead of it, else the newest <see cref="LateRun"/> (a late callback now and then comes
    /// a few times running).</summary>
    private bool Stalled()
    {
        int from = Together();
        int together = _off - from;
        double sum = 0;
        for (int i = from; i < _off; i++) sum += _offD[i] - ToMusicOfLine(_offT[i]);
        return together >= (sum < 0 ? LateRun : 2);
    }

    /// <summary>The first of the newest readings off the line that lie within a step and the noise of each other, as
    /// the line carries them.</summary>
    private int Together()
    {
        double span = Step > 0 && _noiseN > 0 ? Step + 2 * (StepNoise + NoiseMargin) : 2 * Tolerance;
        int from = _off - 1;
        double low = _offD[from] - _rate * _offT[from], high = low;
        while (from > 0)
        {
            double offset = _offD[from - 1] - _rate * _offT[from - 1];
            if (Math.Max(high, offset) - Math.Min(low, offset) > span) break;
            low = Math.Min(low, offset);
            high = Math.Max(high, offset);
            from--;
        }
        return from;
    }

    // The line starts again on the readings that lay off it together, at the rate it had.
    private void StartOnOff()
    {
        int newest = _off - 1, from = Together();
        var (slope, uncertainty) = Slope();
        // Off the line together before a few readings have placed it again after a stall: the line was placed wrong,
        // and the sound before the stall still goes by the line before it (the stop placed again against this one).
        bool again = _before && _afterStall && _count < AfterStallReadings;
        double beforeInput = again ? _beforeInput : _anchorInput, beforeMusic = again ? _beforeMusic : _anchorMusic;
        double beforeRate = again ? _beforeRate : _rate, hold = again ? _beforeHold : ToMusicOfLine(_offT[from]);
        Restart(_offT[from], _offD[from], _nominal, keepRate: true, slope, uncertainty);
        for (int i = from + 1; i <= newest; i++) Add(_offT[i], _offD[i]);
        // The readings came back off the line: before the first of them, the line as it was.
        _afterStall = true;
        _before = true;
        _beforeInput = beforeInput;
        _beforeMusic = beforeMusic;
        _beforeRate = beforeRate;
        _beforeHold = hold;
        Fit(_offT[newest]);
        Stalls++;
        PlaceStop();
        Told(_offT[newest]);
    }

    private void AddOff(double t, double d)
    {
        if (_off == _offT.Length)
        {
            Array.Copy(_offT, 1, _offT, 0, _off - 1);
            Array.Copy(_offD, 1, _offD, 0, _off - 1);
            _off--;
        }
        _offT[_off] = t;
        _offD[_off] = d;
        _off++;
    }

    /// <summary>The rate, and how unsure of it (a share of the rate): the prior (the nominal rate, or the rate the
    /// line had before it started again) and the slope through the blocks' tops (or between the oldest and the newest
    /// block's mean readings once they show noise), each weighted by how sure it is.</summary>
    private (double Slope, double Uncertainty) Slope()
    {
        if (_blocks.Count < 2) return (_prior, _priorUncertainty);
        var first = _blocks.Peek();
        bool partial = _blockN > 0 && _t[Last] - _blockStart >= BlockSeconds / 2;
        var last = partial ? (T: _blockT / _blockN, D: _blockD / _blockN, TopT: _blockTopT, TopD: _blockTopD) : Newest();
        double span = last.T - first.T;
        if (span < 2 * BlockSeconds) return (_prior, _priorUncertainty);
        // Through the blocks' tops while the readings show no noise (late callbacks do not move a top), else between the
        // first and the last block's means.
        double fitted = (1 - _noisy) * TopsSlope(last.TopT, last.TopD, partial) + _noisy * (last.D - first.D) / span;
        double sure = 1e-3 / span;
        double wPrior = 1 / (_priorUncertainty * _priorUncertainty), wFit = 1 / (sure * sure);
        double slope = (_prior * wPrior + fitted * wFit) / (wPrior + wFit);
        return (Math.Clamp(slope, _nominal * (1 - MaxDrift), _nominal * (1 + MaxDrift)), 1 / Math.Sqrt(wPrior + wFit));
    }

    /// <summary>The slope of the line that best fits every block's top (the current block's too when it counts): each
    /// top lags its block's sound by a random part of a step, which the first and the last alone carry whole into the
    /// slope, so while few seconds of blocks have come the rate would be off by a few hundred parts in a million.</summary>
    private double TopsSlope(double lastT, double lastD, bool partial)
    {
        double n = 0, st = 0, sd = 0;
        double t0 = _blocks.Peek().TopT, d0 = _blocks.Peek().TopD;
        foreach (var b in _blocks) { n++; st += b.TopT - t0; sd += b.TopD - d0; }
        if (partial) { n++; st += lastT - t0; sd += lastD - d0; }
        double mt = st / n, md = sd / n, sxy = 0, sxx = 0;
        foreach (var b in _blocks) { double x = b.TopT - t0 - mt; sxy += x * (b.TopD - d0 - md); sxx += x * x; }
        if (partial) { double x = lastT - t0 - mt; sxy += x * (lastD - d0 - md); sxx += x * x; }
        return sxy / sxx;
    }

    private (double T, double D, double TopT, double TopD) Newest()
    {
        (double, double, double, double) last = default;
        foreach (var b in _blocks) last = b;
        return last;
    }

    private int Last => (_head - 1 + Capacity) % Capacity;

    // When the newest kept reading came, or the line started if none has since.
    private double LastT => _count > 0 ? _t[Last] : _anchorInput;

    // The line started again with no reading of its own (see ObserveStalled).
    private bool _startedBare;

    private double ToMusicOfLine(double t) => _anchorMusic + _rate * (t - _anchorInput);

    // The sound as the line places it, the line before a stall that ended just now included.
    private double Heard(double t) =>
        _before ? Math.Max(ToMusicOfLine(t), Math.Min(_beforeMusic + _beforeRate * (t - _beforeInput), _beforeHold)) : ToMusicOfLine(t);

    private void Restart(double inputTime, double heard, double rate, bool keepRate, double slope = 0, double uncertainty = 0, bool keep = true)
    {
        _movedAt = double.NaN;
        _running = true;
        _exact = false;
        _stalled = _before = false;
        _nominal = rate;
        if (keepRate) { _rate = _prior = slope; _priorUncertainty = uncertainty; }
        else
        {
            _rate = _prior = rate;
            _priorUncertainty = NominalDrift;
            // Play started afresh (or leapt): its steps' grid is learnt anew; a stall keeps it.
            _gridCos = _gridSin = _gridWeight = 0;
        }
        _anchored = false;
        _anchorInput = inputTime;
        _anchorMusic = heard;
        _count = 0;
        _head = 0;
        _off = 0;
        _passedCount = 0;
        _blocks.Clear();
        _blockStart = inputTime;
        _blockT = _blockD = 0;
        _blockN = 0;
        _startedBare = !keep;
        _lineStart = inputTime;
        _fitWindow = MaxWindowSeconds;
        // One reading (or none) places the line only to within a reading's reach.
        _uncertainty = Tolerance / Math.Sqrt(3);
        if (keep) Add(inputTime, heard);
    }

    private void Add(double t, double d)
    {
        _t[_head] = t;
        _d[_head] = d;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
        if (t - _blockStart >= BlockSeconds && _blockN > 0)
        {
            _blocks.Enqueue((_blockT / _blockN, _blockD / _blockN, _blockTopT, _blockTopD));
            while (_blocks.Count > 2 && t - _blocks.Peek().T > SlopeSpanSeconds) _blocks.Dequeue();
            _blockStart = t;
            _blockT = _blockD = 0;
            _blockN = 0;
        }
        if (_blockN == 0 || d - _nominal * t > _blockTopD - _nominal * _blockTopT) { _blockTopT = t; _blockTopD = d; }
        _blockT += t;
        _blockD += d;
        _blockN++;
    }
}
