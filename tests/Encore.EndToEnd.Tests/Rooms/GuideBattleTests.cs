/*
 * Plays one new account through the first tutorial group on a headless client and checks the
 * outcome on the client and on the local server. The test creates the character, reads the opening
 * dialogue, then drives the tutorial song in a loop that ends when the battle screen disappears or
 * turns inactive. Each pass of the loop either answers a lesson shown under the mask or plays on
 * as an ordinary dancer would. What the loop gathers (the lesson types, the mask and the hole
 * position) is asserted only after the song.
 */
using System.Numerics;
using Encore.Client.Battle;
using Encore.EndToEnd.Tests.Net;
using Encore.EndToEnd.Tests.Story;
using Encore.Engine.Physics;
using Encore.Testing.Battle;
using Message;
using OSU.Define;

namespace Encore.EndToEnd.Tests.Rooms;

/// <summary>A new player's first tutorial group against the local server: the opening dialogue, then the tutorial battle, then home.</summary>
public sealed class GuideBattleTests
{
    /// <summary>
    /// Null as long as the guide panel or its battle node does not exist, so callers can poll it
    /// before the song and use null as a sign of the end.
    /// </summary>
    private static GuideBattle? Screen(HeadlessClient c) => c.Read(() =>
        UIManager.Instance?.UIRoot?.Find("GuidePanel(Clone)/GuideBattle")?.GetComponent<GuideBattle>());

    /// <summary>Where a note's centre is on the window, through the canvas.</summary>
    private static Vector2 ScreenPointOf(HeadlessClient c, Engine.Nodes.Node note) => c.Read(() =>
    {
        var p = note.Position;
        // The vertical axis is flipped between canvas and window: on a window 720 high, a note at
        // y 500 is tapped at y 220.
        return new Vector2(p.X, Engine.Hosting.Screen.Height - p.Y);
    });

    [Fact]
    public async Task ANewPlayerLearnsEachNoteUnderTheMaskPlaysTheSongToItsEndAndTheServerStoresTheStep()
    {
        using var c = new HeadlessClient(frameDelta: 1f / 30f, options: static o => o with { Tutorial = true });
        // Home is named as a stop too, so an account that already had a character would fail here
        // at once instead of waiting for a screen that never opens.
        Assert.Equal(E_UItype.CreateCharacter, await c.LoginUntil("学跳舞", E_UItype.CreateCharacter, E_UItype.Home));
        await c.CreateCharacter("girl1", "学跳舞");
        await c.StepUntil(() => c.Opened.Contains(E_UItype.Guide), "the tutorial panel");
        var lines = await Tutorial.ThroughTheDialogue(c);
        Assert.Contains(lines, l => l.Contains("小星"));
        Assert.Contains(lines, l => l.Contains("学跳舞"));
        await c.StepUntil(() => Screen(c) is { GamePaopao.BattleState: GameState.Play }, "the tutorial song", seconds: 60);

        var lessons = new List<string>();
        bool masked = false, holeAtNote = false;
        // The bound keeps a stalled song from hanging the test: 20,000 frames of 1/30 s are about
        // 667 s.
        for (int frame = 0; frame < 20_000; frame++)
        {
            var screen = Screen(c);
            if (screen is null || !c.Read(() => screen.Node.ActiveSelf)) break;
            if (c.Read(() => Game.GameState) == GameState.Puase && c.Read(() => screen.m_Image_Battle_Mask!.Node.ActiveSelf))
            {
                var note = c.Read(() => screen.LessonNote);
                // While the mask is still fading in (alpha up to 0.5) the pass falls through to
                // the ordinary playing below.
                if (note is not null && c.Read(() => screen.m_material!.Color.A) > 0.5f)
                {
                    masked = true;
                    var centre = c.Read(() => screen.m_material!.GetColor(Engine.Ui.UiMaterial.HoleCenter));
                    // The hole's centre travels in the colour's R and G. The note's position is
                    // scaled by its field to compare with it: at scale 0.5, a note at x 200 needs
                    // a hole at 100.
                    var at = c.Read(() => note.Node.LocalPosition * screen.Node.Find("NoteField")!.LocalScale.X);
                    holeAtNote |= MathF.Abs(centre.R - at.X) < 1f && MathF.Abs(centre.G - at.Y) < 1f;
                    lessons.Add(c.Read(() => note.HitType.ToString()));
                    switch (note)
                    {
                        case UIPaopaoTouchNode_Guide: c.Tap(ScreenPointOf(c, note.Node)); break;
                        case UIPaopaoHoldNode hold: c.Do(hold.Press); break;
                        case UIPaopaoSliderNode swipe:
                            c.Do(() =>
                            {
                                swipe.PressAt(new Vector2(640, 360));
                                // The swipe runs 150 units along the arrow image's angle. The sine
                                // is negated because window Y grows downwards: at 90 degrees the
                                // release is at (640, 210), straight above the press.
                                float a = swipe.Node.Find("Image2")!.LocalEulerAngles.Z * MathF.PI / 180f;
                                swipe.ReleaseAt(new Vector2(640, 360) + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 150f);
                            });
                            break;
                    }
                    c.Rt.Step();
                    // Skips the dancer's press, so the lesson's own input is the only one in this
                    // pass.
                    continue;
                }
            }
            c.Do(() => RoomDancer.Press(screen));
            // Guide touch notes outside a lesson are tapped at their place on the window once they
            // are scaling and their delay has reached 1.
            var due = c.Read(() => screen.m_NodeList.OfType<UIPaopaoTouchNode_Guide>().FirstOrDefault(n => n.DelayTime >= 1f && n.ScaleStart));
            if (due is not null) c.Tap(ScreenPointOf(c, due.Node));
            else c.Rt.Step();
        }

        Assert.True(masked && holeAtNote, "a lesson under the mask with its hole at the note");
        var guide = c.Game.GameGuideData!;
        Assert.Contains("Hit", lessons);
        Assert.Contains("Slider", lessons);
        Assert.True(guide.Hit && guide.Slider && guide.Hold);
        Assert.True(c.Server.Sees(f => f.Any(x => x.Id == MessageID.C2SUpdatePlayerGuide
            && C2SUpdatePlayerGuide.Parser.ParseFrom(x.Body).GuideId == GuideBattleLinks.BattleGuideId)));
        Assert.Equal(GuideBattleLinks.BattleGuideId, c.Server.World.AccountFor("学跳舞").Player!.Guide);

        // The next group begins on the home screen with the coffee shop's entry lifted above the dimming.
        await Tutorial.Lifted(c, "_Button_CoffeeShop");
        Assert.Equal(102, guide.GuideGroupId);
        Assert.Equal("去咖啡厅抽取你的第一位艺人吧！", Tutorial.TipText(c));
    }
}
