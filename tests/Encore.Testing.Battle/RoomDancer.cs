using System.Numerics;
using Encore.Client.Battle;

namespace Encore.Testing.Battle;

/// <summary>
/// A quick player on a real battle screen: between frames it presses every live note whose clock has reached its
/// beat, swipes each swipe note along its arrow and holds each hold note until the note reports.
/// </summary>
public static class RoomDancer
{
    /// <param name="leave">Notes the player lets pass (each then times out as a MISS); none by default.</param>
    public static void Press(UIPaopaoBase? screen, Func<UIPaopaoTouchNodeBase, bool>? leave = null)
    {
        if (screen is null) return;
        for (int i = screen.m_NodeList.Count - 1; i >= 0; i--)
        {
            if (i >= screen.m_NodeList.Count) continue;
            var note = screen.m_NodeList[i];
            if (note.DelayTime < 1f || leave?.Invoke(note) == true) continue;
            switch (note)
            {
                case UIPaopaoTouchNode tap: tap.Press(); break;
                case UIPaopaoHoldNode hold: hold.Press(); break;
                case UIPaopaoSliderNode swipe:
                    // The arrow turns to the swipe's angle (y up); screen pixels run down.
                    float angle = (swipe.Node.Find("Image2")?.LocalEulerAngles.Z ?? 0f) * MathF.PI / 180f;
                    var from = new Vector2(640, 360);
                    swipe.PressAt(from);
                    swipe.ReleaseAt(from + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * 150f);
                    break;
            }
        }
    }
}
