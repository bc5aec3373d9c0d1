using System.Numerics;
using OSU.Define;

namespace Encore.Client.Battle;

/// <summary>
/// A player with quick fingers: it presses every live note at the moment the music it hears reaches the note's
/// object time plus <see cref="Offset"/>, whenever that falls between two frames, stamping the press with that
/// moment on the input clock as the window would; it swipes each swipe note along its arrow and holds each hold
/// note until the note reports. It acts on the notes themselves, as the pointer's handlers would, before the frame
/// that would read the press. <see cref="Intended"/> keeps each press's offset, to judge the judging by.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly RehearsalBattleScreen _screen;
    private readonly Func<double, double> _inputTimeOfMusic;
    // By object rather than by note: a pooled note comes back for a later object.
    private readonly HashSet<OsuNodeObject> _pressed = new(64);
    private readonly List<(UIPaopaoTouchNodeBase Note, double At)> _due = new(64);
    private readonly Dictionary<OsuNodeObject, float> _intended = new(64);

    /// <param name="inputTimeOfMusic">When, on the input clock, the music the player hears reaches a given second.</param>
    public ScriptedPlayer(RehearsalBattleScreen screen, Func<double, double> inputTimeOfMusic)
    {
        _screen = screen;
        _inputTimeOfMusic = inputTimeOfMusic;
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
                case UIPaopaoTouchNode tap: tap.Press(at); break;
                case UIPaopaoHoldNode hold: hold.Press(at); break;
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
}
