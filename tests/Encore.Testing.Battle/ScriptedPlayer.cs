using System.Numerics;
using Encore.Client.Battle;
using OSU.Define;

namespace Encore.Testing.Battle;

/// <summary>
/// A player with quick fingers: between frames it presses every live note at its object's time plus
/// <see cref="Offset"/> (to the nearest frame of the music clock), swipes each swipe note along its arrow and holds
/// each hold note until the note reports. It acts on the notes themselves, as the pointer's handlers would.
/// </summary>
public sealed class ScriptedPlayer
{
    private readonly HarnessBattleScreen _screen;
    private readonly HashSet<UIPaopaoTouchNodeBase> _pressed = new(64);
    private readonly List<UIPaopaoTouchNodeBase> _due = new(64);

    private readonly Predicate<UIPaopaoTouchNodeBase> _gone;

    public ScriptedPlayer(HarnessBattleScreen screen)
    {
        _screen = screen;
        _gone = n => !_screen.Live.ContainsKey(n);
    }

    /// <summary>When to press, relative to each object's time, in ms; by note, so a test can vary it.</summary>
    public Func<OsuNodeObject, float> Offset { get; set; } = static _ => 0f;

    /// <summary>Presses what is due; <paramref name="musicTime"/> is the music clock now, <paramref name="dt"/> the frame time.</summary>
    public void BeforeFrame(float musicTime, float dt)
    {
        _due.Clear();
        foreach (var (note, obj) in _screen.LiveNotes)
        {
            if (_pressed.Contains(note)) continue;
            float target = (obj.StartTime + Offset(obj)) / 1000f;
            if (musicTime >= target - dt / 2) _due.Add(note);
        }
        foreach (var note in _due)
        {
            var obj = _screen.Live[note];
            _pressed.Add(note);
            switch (note)
            {
                case UIPaopaoTouchNode tap: tap.Press(); break;
                case UIPaopaoHoldNode hold: hold.Press(); break;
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
        _pressed.RemoveWhere(_gone);
    }
}
