using System.Numerics;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// A player with quick fingers: it presses every live note at the moment the music it hears reaches the note's
/// object time plus <see cref="Offset"/>, whenever that falls between two frames. A tap or a hold goes through the
/// input path: the press and its release are pushed into the runtime's input with the stamp the window would give
/// them (<c>stamp</c>: where it polls, the stamp is not the moment itself), and the frame that reads them hands
/// each press to its note with that stamp (<see cref="Deliver"/>), as the pointer's handler does. It swipes each
/// swipe note along its arrow and holds each hold note until the note reports. <see cref="Intended"/> keeps each
/// press's offset, to judge the judging by.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly RehearsalBattleScreen _screen;
    private readonly Func<double, double> _inputTimeOfMusic;
    // By object rather than by note: a pooled note comes back for a later object.
    private readonly HashSet<OsuNodeObject> _pressed = new(64);
    private readonly List<(UIPaopaoTouchNodeBase Note, double At)> _due = new(64);
    private readonly Dictionary<OsuNodeObject, float> _intended = new(64);
    private readonly Func<double, double> _stamp;
    private readonly Engine.Hosting.InputState _input;
    // The notes whose presses are in the input, in the order of their stamps.
    private readonly List<(double Stamp, UIPaopaoTouchNodeBase Note, OsuNodeObject Object)> _pushed = new(64);

    /// <param name="inputTimeOfMusic">When, on the input clock, the music the player hears reaches a given second.</param>
    /// <param name="input">The runtime's input, which the presses go into.</param>
    /// <param name="stamp">The stamp the window gives a press made at a moment on the input clock.</param>
    public ScriptedPlayer(RehearsalBattleScreen screen, Func<double, double> inputTimeOfMusic, Engine.Hosting.InputState input, Func<double, double> stamp)
    {
        _screen = screen;
        _inputTimeOfMusic = inputTimeOfMusic;
        _input = input;
        _stamp = stamp;
    }

    /// <summary>When to press, relative to each object's time, in ms; by note, so a test can vary it.</summary>
    public Func<OsuNodeObject, float> Offset { get; set; } = static _ => 0f;

    /// <summary>The offset (ms) the player meant for a tap it pressed; null for an object it did not tap.</summary>
    public float? Intended(OsuNodeObject obj) => _intended.TryGetValue(obj, out var o) ? o : null;

    /// <summary>Presses what falls due up to <paramref name="nextRead"/>, when the next frame reads its input;
    /// <paramref name="lastRead"/> is when the last one did (no press is stamped earlier).</summary>
    public void BeforeFrame(double lastRead, double nextRead)
    {
        _due.Clear();
        foreach (var (note, obj) in _screen.LiveNotes)
        {
            if (_pressed.Contains(obj)) continue;
            float offset = Offset(obj);
            double music = (obj.StartTime + offset) / 1000.0;
            double at = _inputTimeOfMusic(music);
            if (double.IsNaN(at) || at > nextRead) continue;
            if (at < lastRead)
            {
                // The note came out after its moment (notes due together leave one a frame): pressed at once,
                // and meant as late as that is.
                double perSecond = _inputTimeOfMusic(music + 1) - at;
                offset += (float)((lastRead - at) / perSecond * 1000.0);
                at = lastRead;
            }
            _due.Add((note, at));
            if (note is UIPaopaoTouchNode) _intended[obj] = offset;
        }
        _due.Sort(static (a, b) => a.At.CompareTo(b.At));
        foreach (var (note, at) in _due)
        {
            var obj = _screen.Live[note];
            _pressed.Add(obj);
            switch (note)
            {
                case UIPaopaoTouchNode or UIPaopaoHoldNode:
                    double stamp = _stamp(at);
                    _input.PushButton(0, true, TouchAt, stamp);
                    if (note is UIPaopaoTouchNode) _input.PushButton(0, false, TouchAt, stamp);
                    _pushed.Add((stamp, note, obj));
                    break;
                case UIPaopaoSliderNode swipe:
                    var from = new Vector2(640, 360);
                    var along = obj.Pos2 - obj.Pos1;
                    along = along == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(along);
                    // Field y runs down, as screen pixels do.
                    swipe.PressAt(from);
                    swipe.ReleaseAt(from + along * 150f);
                    break;
            }
        }
    }

    // Where the player touches: off the screen, so the pointer's own handlers pick up nothing (notes overlap, and the
    // one on top need not be the one meant); each press goes to its note by its stamp.
    private static readonly Vector2 TouchAt = new(-1000, -1000);

    /// <summary>Hands this frame's presses to the notes they were made for, each with its stamp.</summary>
    public void Deliver()
    {
        var events = _input.Events;
        for (int i = 0; i < events.Count && _pushed.Count > 0; i++)
        {
            var e = events[i];
            if (e.Kind != Engine.Hosting.InputEventKind.ButtonDown || e.Code != 0) continue;
            int k = 0;
            while (k < _pushed.Count && _pushed[k].Stamp != e.Time) k++;
            if (k == _pushed.Count) continue;
            var (_, note, obj) = _pushed[k];
            _pushed.RemoveAt(k);
            // A note judged meanwhile may be back from the pool for a later object: the press is not for that one.
            if (!_screen.Live.TryGetValue(note, out var live) || live != obj) continue;
            switch (note)
            {
                case UIPaopaoTouchNode tap: tap.Press(e.Time); break;
                case UIPaopaoHoldNode hold: hold.Press(e.Time); break;
            }
        }
    }
}
